using System.Numerics;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// A modal panel: a shade over the screen and a framed card that pops in and fades out. Open panels stack, and
/// Esc closes the topmost (<see cref="PanelStack"/>). Its animations run on unscaled time, so they play while a
/// battle is paused, and they are bound to the panel: a panel torn down with its scene leaves no closing wait behind.
/// </summary>
public sealed class MenuPanel : Component
{
    private CanvasGroup group = null!;
    private Tween? fade;
    private Tween? pop;

    /// <summary>The framed card; content goes in here.</summary>
    public Image Card { get; private set; } = null!;

    /// <summary>Whether the panel counts as open (it is already closed while it fades out).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether Esc may close it (a gate the player must answer turns this off).</summary>
    public bool Dismissible { get; set; } = true;

    public event Action? Opened;
    public event Action? Closed;

    /// <summary>The log line of a panel that has settled open and takes clicks; scripts that drive the window wait on it.</summary>
    public static string OpenLine(string name) => $"Panel '{name}' is open.";

    /// <summary>The log line of a panel that has faded out and no longer covers what is under it.</summary>
    public static string ClosedLine(string name) => $"Panel '{name}' is closed.";

    /// <summary>Builds a hidden panel on <paramref name="parent"/> with a card of <paramref name="size"/>.</summary>
    public static MenuPanel Build(UiParent parent, string name, Vector2 size, string? title = null, bool closeButton = true)
    {
        var root = Ui.Node(parent, name);
        var group = root.GameObject.AddComponent<CanvasGroup>();
        Look.Shade(root);

        // The card shrinks to stay inside the window when a large UI scale would push it past the edges.
        var fit = Ui.Node(root, "Fit").Center(size);
        fit.GameObject.AddComponent<FitToCanvas>();
        var card = Look.Frame(fit, "Card", size, title);
        var panel = root.GameObject.AddComponent(new MenuPanel { group = group, Card = card });
        if (closeButton) Look.CloseButton(card, panel.Close);
        root.GameObject.SetActive(false);
        return panel;
    }

    public void Open()
    {
        if (IsOpen || !IsAlive) return;
        IsOpen = true;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        Require<PanelStack>().Push(this);
        fade?.Kill();
        pop?.Kill();
        group.Alpha = 0f;
        group.Interactable = true;
        var rect = Card.Rect();
        rect.LocalScale = new Vector2(Tuning.Menu.PanelPopFrom);
        fade = this.Play(Tween.To(() => group.Alpha, v => group.Alpha = v, 1f, Tuning.Menu.PanelFadeSeconds).SetUpdate(true));
        pop = rect.DOScale(Vector2.One, Tuning.Menu.PanelPopSeconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(Settled);
        Opened?.Invoke();
    }

    public void Close()
    {
        if (!IsOpen || !IsAlive) return;
        IsOpen = false;
        Require<PanelStack>().Remove(this);
        group.Interactable = false;
        fade?.Kill();
        pop?.Kill();
        // The hide waits for the fade; the tween belongs to this panel, so it dies with the panel's scene.
        fade = this.Play(Tween.To(() => group.Alpha, v => group.Alpha = v, 0f, Tuning.Menu.PanelFadeSeconds)
            .SetUpdate(true)
            .OnComplete(Hide));
        Closed?.Invoke();
    }

    /// <summary>Shows or hides at once, without animation (start-up state, tests).</summary>
    public void SetOpenImmediate(bool open)
    {
        if (open)
        {
            Open();
            fade?.Complete();
            pop?.Complete();
        }
        else if (IsOpen)
        {
            Close();
            fade?.Complete();
        }
    }

    private void Hide()
    {
        if (!IsAlive || IsOpen) return;
        GameObject.SetActive(false);
        Report(ClosedLine(GameObject.Name));
    }

    private void Settled()
    {
        if (IsAlive && IsOpen) Report(OpenLine(GameObject.Name));
    }

    private void Report(string line) => Require<GameServices>().Log.Info(line);

    // When the scene goes, its panel stack may go before this panel.
    protected override void OnDestroy() => World.TryGet<PanelStack>()?.Remove(this);
}
