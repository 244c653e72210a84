using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The gift panel: three box views (children 0, 1, 2 of the panel), each with its reward display as child 2
/// (an image, with the reward text as its child 0). Opening a box draws its reward, credits it in one record
/// update and shows it.
/// </summary>
public sealed class GiftManager : Component
{
    public IconId goldSprite = UiIcons.Gold;
    public IconId gemSprite = UiIcons.Gem;

    /// <summary>True while a close request is accepted.</summary>
    public bool giftPanelActive = true;

    public const string OpenedTitle = "You opened a gift!";
    public const string WaitingTitle = "Opening the gift…";
    public const string NoAnswerTitle = "No answer from the server yet";
    public const string NoAnswerNote = "The gift opens as soon as the server answers.";
    public const string RefusedTitle = "The gift could not be opened";
    public const string RefusedNote = "The server did not accept it. Please try again later.";
    public const string TakenTitle = "Today's gift was already taken";
    public const string CollectLabel = "Collect";
    public const string CloseLabel = "Close";

    /// <summary>The panel's title and its button, set by the builder.</summary>
    public Text? title;
    public Text? note;
    public Button? collect;

    private RoutineHandle? closing;
    private RoutineHandle? waiting;
    private Tween? waitPulse;

    // A box is up without its reward (waiting, or told it did not open); only such a box takes NotOpened.
    private bool unopened;

    // The gift panel belongs to the menu scene; elsewhere a reward is paid without being shown.
    public static GiftManager instance => World.Current.Require<GiftManager>("GiftManager.instance");

    /// <summary>The reward shown last, for the panel's caption and for tests.</summary>
    public GiftReward? LastReward { get; private set; }

    public int LastTier { get; private set; } = -1;

    /// <summary>
    /// Opens box <paramref name="i"/>: draws, credits and shows its reward. A tier other than 0, 1 or 2 has no box:
    /// nothing is paid (logged), and null comes back.
    /// </summary>
    public GiftReward? GiftOpen(int i)
    {
        if (!GiftReward.IsTier(i))
        {
            GameServices.Of(World).Log.Warn($"There is no gift box {i}; nothing was opened.");
            return null;
        }

        var random = RuleInputs.Random(World);
        var catalogue = RuleInputs.Catalogue(World);
        var opened = Require<DatabaseManager>().Apply(null, d => ShopRules.OpenGiftBox(d, i, random, catalogue));
        if (!opened.Accepted)
        {
            // A server hands out no free boxes: only bought and earned ones open there.
            return null;
        }

        var reward = opened.Value;
        Show(i, reward);
        return reward;
    }

    /// <summary>Whether the panel is waiting for the server to draw a box.</summary>
    public bool IsWaiting => waiting is not null;

    /// <summary>
    /// Shows box <paramref name="i"/> closed and beating gently while the server draws it: the panel is whole, with
    /// its title and a Close button, and the reward comes with <see cref="Show"/>. Still without an answer after a
    /// few seconds, it says so (<see cref="NotOpened"/>); the box then opens whenever the answer comes.
    /// </summary>
    public void Wait(int i)
    {
        if (!GiftReward.IsTier(i))
        {
            return;
        }

        Present(i);
        unopened = true;
        SetTexts(WaitingTitle, "", CloseLabel);
        var views = Transform;
        if (i < views.ChildCount && views.GetChild(i) is var view && view.ChildCount >= 3)
        {
            view.GetChild(2).GameObject.SetActive(false);
            if (view.GetChild(1).GameObject.GetComponent<RectTransform>() is { } box)
            {
                box.LocalScale = Vector2.One;
                waitPulse = box.DOScale(new Vector2(1.08f, 1.08f), Tuning.Economy.GiftOpenSeconds * 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
        }

        waiting = StartCoroutine(NoAnswerLater());
    }

    /// <summary>
    /// The box shown by <see cref="Wait"/> is not opening: <paramref name="why"/> as the title, a note in place of
    /// the reward, and Close. Nothing happens unless such a box is on screen.
    /// </summary>
    public void NotOpened(string why, string note = "")
    {
        StopWaiting();
        if (!unopened || !GameObject.ActiveSelf)
        {
            return;
        }

        SetTexts(why, note, CloseLabel);
    }

    /// <summary>Puts the panel away at once (a purchase the server refused says so in the shop's own panel).</summary>
    public void Hide()
    {
        StopWaiting();
        if (closing is not null)
        {
            StopCoroutine(closing.Value);
            closing = null;
        }

        giftPanelActive = true;
        unopened = false;
        GameObject.SetActive(false);
    }

    /// <summary>Shows box <paramref name="i"/> with a reward that the caller has already credited.</summary>
    public void Show(int i, GiftReward reward)
    {
        if (!GiftReward.IsTier(i))
        {
            return;
        }

        StopWaiting();
        Present(i);
        unopened = false;
        SetTexts(OpenedTitle, "", CollectLabel);
        LastReward = reward;
        LastTier = i;
        MenuSounds.Play(World, AudioCallers.giftOpen);
        var views = Transform;
        if (i < views.ChildCount)
        {
            var view = views.GetChild(i);
            if (view.ChildCount >= 3) view.GetChild(2).GameObject.SetActive(true);
            ShowReward(view, reward);
            Animate(view);
        }

        switch (reward.Kind)
        {
            case GiftRewardKind.Gold:
                EconomyCounters.GoldTextUpdate(World);
                break;
            case GiftRewardKind.Gems:
                EconomyCounters.GemTextUpdate(World);
                break;
        }
    }

    /// <summary>Closes the panel a second after the request; requests during that second are ignored.</summary>
    public void GiftPanelClose()
    {
        if (!giftPanelActive)
        {
            return;
        }

        giftPanelActive = false;
        StopWaiting();
        MenuSounds.Click(World);
        closing = StartCoroutine(CloseLater());
    }

    protected override void Awake() => World.Register(this);

    // The panel comes up on box view i; a close still pending gives way, so the panel stays for this box.
    private void Present(int i)
    {
        if (closing is not null)
        {
            StopCoroutine(closing.Value);
            closing = null;
            giftPanelActive = true;
        }

        GameObject.SetActive(true);
        var views = Transform;
        for (var v = 0; v < Tuning.Economy.GiftBoxTiers && v < views.ChildCount; v++)
        {
            views.GetChild(v).GameObject.SetActive(v == i);
        }
    }

    private void SetTexts(string heading, string line, string button)
    {
        if (title is not null) title.Value = heading;
        if (note is not null) note.Value = line;
        if (collect?.Label is { } label) label.Value = button;
    }

    private void StopWaiting()
    {
        if (waiting is { } routine)
        {
            StopCoroutine(routine);
            waiting = null;
        }

        if (waitPulse is not null)
        {
            waitPulse.Kill();
            waitPulse = null;
            var views = Transform;
            for (var v = 0; v < Tuning.Economy.GiftBoxTiers && v < views.ChildCount; v++)
            {
                if (views.GetChild(v).ChildCount >= 2 && views.GetChild(v).GetChild(1).GameObject.GetComponent<RectTransform>() is { } box) box.LocalScale = Vector2.One;
            }
        }
    }

    private IEnumerator<object?> NoAnswerLater()
    {
        yield return new WaitForSecondsRealtime((float)Tuning.Economy.ServerAnswerWait);
        waiting = null;
        NotOpened(NoAnswerTitle, NoAnswerNote);
    }

    protected override void OnDestroy() => World.Unregister(this);

    // The wait is a routine of this component, so it ends with the panel: a scene unloaded during the second
    // never has its panel touched afterwards.
    private IEnumerator<object?> CloseLater()
    {
        yield return new WaitForSecondsRealtime(Tuning.Economy.GiftCloseDelay);
        closing = null;
        giftPanelActive = true;
        unopened = false;
        GameObject.SetActive(false);
    }

    private void ShowReward(Transform view, GiftReward reward)
    {
        if (view.ChildCount < 3)
        {
            return;
        }

        var display = view.GetChild(2);
        var icon = display.GameObject.GetComponent<Image>();
        var items = Items.Current(World);
        if (icon is not null)
        {
            (icon.Icon, icon.Color) = reward.Kind switch
            {
                GiftRewardKind.Gold => (goldSprite, EconomyStyle.Gold),
                GiftRewardKind.Gems => (gemSprite, EconomyStyle.Gem),
                _ when (uint)reward.ItemId < (uint)items.Length => (items[reward.ItemId].sprite, Items.TierColor(reward.ItemId)),
                _ => (icon.Icon, icon.Color),
            };
        }

        if (display.ChildCount > 0 && display.GetChild(0).GameObject.GetComponent<Text>() is { } text)
        {
            text.Value = reward.Kind switch
            {
                GiftRewardKind.Gold => CounterText.Gold(reward.Amount),
                GiftRewardKind.Gems => reward.Amount.ToString(CultureInfo.InvariantCulture),
                _ => "",
            };
        }
    }

    // The box pops and the reward rises out of it; the reward shows fully once the opening has played.
    private static void Animate(Transform view)
    {
        if (view.GameObject.GetComponent<RectTransform>() is not { } box)
        {
            return;
        }

        // On the panel the box grows on top of the scale that fits the panel to the window.
        if (view.Parent?.GameObject.GetComponent<Menu.FitGroup>() is not { } fit || !fit.Pop(box, 0.6f, Tuning.Economy.GiftOpenSeconds * 0.5f, Ease.OutBack))
        {
            box.LocalScale = new Vector2(0.6f, 0.6f);
            box.DOScale(Vector2.One, Tuning.Economy.GiftOpenSeconds * 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (view.ChildCount >= 3 && view.GetChild(2).GameObject.GetComponent<RectTransform>() is { } reward)
        {
            reward.LocalScale = Vector2.Zero;
            reward.DOScale(Vector2.One, Tuning.Economy.GiftOpenSeconds * 0.6f)
                .SetDelay(Tuning.Economy.GiftOpenSeconds * 0.4f).SetEase(Ease.OutBounce).SetUpdate(true);
        }
    }
}
