using System.Collections;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Scenes;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using Loading = Tarnholm.Game.Tuning.Layout.Loading;

namespace Tarnholm.Game.Profile;

/// <summary>
/// Loads scenes behind a full-screen progress bar and, once the new scene is in, applies the load's <c>way</c>:
/// 0 nothing, 1 the menu's shop on its energy tab, 2 the menu credits the XP of a level-up.
/// One load runs at a time: a request while one is under way is refused, so a double click cannot load twice.
/// </summary>
public sealed class LoadingPanel : Component
{
    public const int WayNone = 0;
    public const int WayEnergyShop = 1;
    public const int WayLevelUp = 2;

    private static readonly string[] Hints =
    [
        "Pieces strike whatever their chess move reaches.",
        "A pawn that fights its way to the far row becomes a queen.",
        "Every kill pays half the fallen piece's price.",
        // The period comes from the battle's rules, so the hint stays true if they change.
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Battle income doubles every {Tuning.Battle.MultiplierPeriod} seconds."),
        "Keep your King out of the enemy's lines.",
    ];

    private RoutineHandle? routine;
    private CanvasGroup? group;
    private Text? percent;
    private Text? hint;
    private bool isSingle;
    private int loads;

    public static LoadingPanel instance => World.Current.Require<LoadingPanel>("LoadingPanel.instance");

    /// <summary>The progress bar: its fill shows the load's progress.</summary>
    public Image bar = null!;

    /// <summary>The loading screen, shown while a scene loads.</summary>
    public GameObject panel = null!;

    /// <summary>The scene of the last accepted request.</summary>
    public string? RequestedScene { get; private set; }

    /// <summary>The way of the last accepted load (applied on its arrival).</summary>
    public int PendingWay { get; private set; }

    /// <summary>Whether the last request was refused (unknown scene, or a load already running).</summary>
    public bool Refused { get; private set; }

    public bool IsLoading => routine is { IsRunning: true };

    /// <summary>Whether the panel waits for something before its load (a server starting a battle).</summary>
    public bool IsWaiting => waitingFor is not null;

    /// <summary>What the panel says while it waits, or why its load did not start.</summary>
    public string Status => status?.Value ?? "";

    /// <summary>The way back after a load that could not start; shown only then.</summary>
    public Button? BackButton { get; private set; }

    private Text? status;
    private string? waitingFor;

    /// <summary>The bar's fill for a load progress: the engine stops at 0.9 until the switch, which reads as full.</summary>
    public static float BarFill(float progress) => Math.Clamp(progress / Tuning.Menu.LoadProgressScale, 0f, 1f);

    protected override void Awake()
    {
        isSingle = ClaimSingle<LoadingPanel>();
        if (!isSingle)
        {
            return;
        }

        World.DontDestroyOnLoad(GameObject);
        BuildView();
    }

    protected override void OnDestroy()
    {
        if (!isSingle) return;
        World.Unregister(this);
        if (panel is { IsAlive: true }) Destroy(panel.Transform.Parent?.GameObject ?? panel);
    }

    /// <summary>Loads <paramref name="sceneName"/> behind the bar, then applies <paramref name="way"/>. False when refused.</summary>
    public bool LoadScene(string sceneName, int way)
    {
        var log = Require<GameServices>().Log;
        if (IsLoading || IsWaiting)
        {
            Refused = true;
            log.Warn($"A load of '{RequestedScene}' is under way; '{sceneName}' waits for the player to ask again.");
            return false;
        }

        RequestedScene = sceneName;
        PendingWay = way;
        if (!World.Scenes.Contains(sceneName))
        {
            Refused = true;
            log.Warn($"scene '{sceneName}' is not on the build list; staying in this scene");
            return false;
        }

        Refused = false;

        // What the old scene was animating is cut off where it stands; its completions must not run into the new one.
        World.Tweens.KillAll(complete: false);
        bar.FillAmount = 0f;
        percent!.Value = "0%";
        // The world's random source belongs to the battles (replays); the hints simply take turns.
        hint!.Value = Hints[loads++ % Hints.Length];
        panel.SetActive(true);
        panel.Transform.Parent?.SetAsLastSibling();
        group!.Alpha = 1f;
        routine = StartCoroutine(Load(sceneName));
        return true;
    }

    /// <summary>
    /// Covers the screen with <paramref name="waiting"/> (no bar yet) and asks <paramref name="ready"/> whether the
    /// load may go: it is handed a call to make once, with null to load <paramref name="sceneName"/>, or with why
    /// it cannot, which the panel then shows with a way back to the screen under it. False when a load or another
    /// wait is under way.
    /// </summary>
    public bool LoadWhenReady(string sceneName, string waiting, Action<Action<string?>> ready)
    {
        ArgumentNullException.ThrowIfNull(ready);
        if (IsLoading || IsWaiting)
        {
            Refused = true;
            Require<GameServices>().Log.Warn($"A load of '{RequestedScene}' is under way; '{sceneName}' waits for the player to ask again.");
            return false;
        }

        Refused = false;
        RequestedScene = sceneName;
        waitingFor = sceneName;
        ShowWaiting(waiting);
        ready(why =>
        {
            if (waitingFor != sceneName) return;
            waitingFor = null;
            if (why is null)
            {
                ShowBar(true);
                LoadScene(sceneName, WayNone);
                return;
            }

            status!.Value = why;
            BackButton!.GameObject.SetActive(true);
        });
        return true;
    }

    /// <summary>The way back: the panel goes and the screen under it stays as it was.</summary>
    public void Back()
    {
        if (IsLoading || IsWaiting) return;
        MenuSounds.Click(World);
        panel.SetActive(false);
        ShowBar(true);
    }

    private void ShowWaiting(string text)
    {
        ShowBar(false);
        status!.Value = text;
        hint!.Value = "";
        panel.SetActive(true);
        panel.Transform.Parent?.SetAsLastSibling();
        group!.Alpha = 1f;
    }

    private void ShowBar(bool shown)
    {
        bar.Transform.Parent?.GameObject.SetActive(shown);
        percent!.GameObject.SetActive(shown);
        status!.GameObject.SetActive(!shown);
        BackButton!.GameObject.SetActive(false);
    }

    /// <summary>Reads the way once for a caller of its own; later reads give 0.</summary>
    public int TakeWay()
    {
        var w = PendingWay;
        PendingWay = 0;
        return w;
    }

    private IEnumerator Load(string sceneName)
    {
        var load = World.Scenes.LoadSceneAsync(sceneName);
        while (!load.IsDone)
        {
            ShowProgress(load.Progress);
            yield return null;
        }

        ShowProgress(1f);
        panel.SetActive(false);
        routine = null;
        Require<GameServices>().Log.Info($"Scene '{sceneName}' loaded.");
        ApplyWay(sceneName, PendingWay);
    }

    private void ShowProgress(float progress)
    {
        var fill = BarFill(progress);
        bar.FillAmount = fill;
        percent!.Value = ((int)MathF.Round(fill * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private void ApplyWay(string sceneName, int way)
    {
        if (way == WayNone || sceneName != Tuning.Menu.MenuScene) return;
        // The menu may not have come up (a failed start-up); the loader says so in the log.
        var menu = World.TryGet<MenuUI>();
        if (menu is null || !menu.IsAlive)
        {
            Require<GameServices>().Log.Warn($"way {way} needs the menu, which did not come up");
            return;
        }

        switch (way)
        {
            case WayEnergyShop:
                menu.ShopWay(Tuning.Menu.EnergyShopTab);
                break;
            case WayLevelUp:
                menu.LevelUpdate(Tuning.Menu.LevelUpXp);
                break;
        }
    }

    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    private void BuildView()
    {
        var canvas = Look.Canvas(World, "LoadingCanvas", sortOrder: Tuning.Layout.CanvasOrder.Loading);
        World.DontDestroyOnLoad(canvas.GameObject);
        var root = Ui.Node(canvas, "LoadingPanel");
        group = root.GameObject.AddComponent<CanvasGroup>();
        var backdrop = Ui.Panel(root, "Backdrop", Look.Backdrop);
        backdrop.GradientTop = new Platform.Color(0.09f, 0.11f, 0.18f);
        backdrop.RaycastTarget = true;

        var title = Look.Label(root, "Title", "TARNHOLM", Look.Display, Look.GoldLight);
        title.Bold = true;
        title.Shadow = Look.TextShadow;
        title.Place(Middle, Loading.Title, new Vector2(0, Loading.TitleRise));
        var crown = Ui.Image(root, "Crown", Look.Gold, UiIcons.Trophy);
        crown.RaycastTarget = false;
        crown.Place(Middle, new Vector2(Loading.Crown, Loading.Crown), new Vector2(0, Loading.CrownRise));

        bar = Look.Bar(root, "Bar", Loading.Bar, Look.Gold, Middle, new Vector2(0, Loading.BarRise));
        percent = Look.Label(root, "Percent", "0%", Look.Small, Look.Muted);
        percent.Place(Middle, Loading.Percent, new Vector2(0, Loading.PercentRise));
        hint = Look.Label(root, "Hint", "", Look.Body, Look.Ink);
        hint.Place(new Vector2(0.5f, 0f), Loading.Hint, new Vector2(0, Loading.HintBottom));

        // A refused load says why where the bar was, with the way back under it.
        status = Look.Label(root, "Status", "", Look.Body, Look.Ink);
        status.Wrap = true;
        status.Place(Middle, Loading.Status, new Vector2(0, Loading.BarRise));
        status.GameObject.SetActive(false);
        BackButton = Look.Button(root, "Back", "Back", Look.ButtonStyle.Quiet, size: Look.SmallButtonSize);
        BackButton.Place(Middle, Look.SmallButtonSize, new Vector2(0, Loading.BackRise));
        BackButton.AddListener(Back);
        BackButton.GameObject.SetActive(false);
        panel = root.GameObject;
        panel.SetActive(false);
    }
}
