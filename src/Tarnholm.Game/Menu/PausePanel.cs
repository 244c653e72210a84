using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The battle's pause: Esc, the pause button or the window losing focus stop the game clock and show resume,
/// settings and leave. Leaving a running battle costs what leaving always costs; the battle screen charges it
/// when it is torn down.
/// </summary>
public sealed class PausePanel : Component, IUpdatable
{
    public MenuPanel panel = null!;
    public Settings settings = null!;
    public Text leaveHint = null!;
    public Button leaveButton = null!;
    public Button? pauseButton;

    public bool IsPaused { get; private set; }

    // The battle's manager can go a frame before this panel when the battle scene is left.
    private GameManager? Manager => World.TryGet<GameManager>();

    public void Pause()
    {
        if (IsPaused || BattleOver) return;
        IsPaused = true;
        World.TimeScale = 0f;
        var running = Manager is { gameActive: true } && !Training.IsFree(World);
        leaveHint.Value = running ? "Leaving a running battle costs " + Tuning.Progression.LeavePenalty.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CP."
            : Manager is { gameActive: true } && Battle.Daily.DailyPlay.IsScored(World) ? DailyScoredLeaveHint : "";
        panel.Open();
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.TimeScale = 1f;
        if (settings.panel.IsOpen) settings.panel.Close();
        if (panel.IsOpen) panel.Close();
    }

    public void OpenSettings()
    {
        MenuSounds.Click(World);
        settings.panel.Open();
    }

    /// <summary>"Leave battle": while the battle runs it asks first, saying what leaving costs.</summary>
    public void Leave()
    {
        MenuSounds.Click(World);
        if (Manager is { gameActive: true })
        {
            // The practice costs nothing to leave; the question stays, so a slip of the mouse is still caught.
            if (Practice.IsOn(World)) settings.confirm.Ask("Leave the practice?", PracticeLeaveText, "Leave", Look.ButtonStyle.Primary, LeaveConfirmed);
            else if (Training.IsOn(World)) settings.confirm.Ask("Leave the training?", TrainingLeaveText, "Leave", Look.ButtonStyle.Primary, LeaveConfirmed);
            else if (Battle.Daily.DailyPlay.IsScored(World)) settings.confirm.Ask("Leave the scored attempt?", DailyScoredLeaveText, "Leave", Look.ButtonStyle.Danger, LeaveConfirmed);
            else if (Battle.Daily.DailyPlay.IsOn(World)) settings.confirm.Ask("Leave the daily challenge?", DailyLeaveText, "Leave", Look.ButtonStyle.Primary, LeaveConfirmed);
            else settings.confirm.Ask("Leave the battle?", LeaveCostText, "Leave", Look.ButtonStyle.Danger, LeaveConfirmed);
            return;
        }

        LeaveConfirmed();
    }

    /// <summary>What the leave question says.</summary>
    public static readonly string LeaveCostText =
        "The battle is still running: leaving it now costs " + Tuning.Progression.LeavePenalty.ToString(System.Globalization.CultureInfo.InvariantCulture) + " CP.";

    public const string PracticeLeaveText = "Nothing is won or lost in the practice. You can start it again from How to play.";

    public const string DailyLeaveText = "Nothing is won or lost in the daily challenge. A battle left is not sent for the day's board.";

    public const string DailyScoredLeaveHint = "Leaving uses today's scored attempt: it counts as lost.";

    public const string DailyScoredLeaveText = "This is today's one scored attempt. Leaving sends it to the server as it stands and it counts as lost; there is no other scored attempt today. Nothing is paid either way.";

    public const string TrainingLeaveText = "Nothing is won or lost in a training battle. You can start another from the menu's Training button.";

    /// <summary>Goes back to the menu; the battle screen charges what leaving a running battle costs as it is torn down.</summary>
    public void LeaveConfirmed()
    {
        if (!Require<LoadingPanel>().LoadScene(Tuning.Menu.MenuScene, LoadingPanel.WayNone)) return;
        leaveButton.Interactable = false;
        // The day's scored attempt is used either way: left, it goes to the server as it stands.
        if (Manager is { gameActive: true }) Battle.Daily.DailyPlay.Left(World);

        // The load runs on frames, not game time; the clock starts again for whatever comes next.
        World.TimeScale = 1f;
    }

    /// <summary>
    /// A King has fallen: the result screen is up and there is nothing left to pause, so the pause button goes and
    /// Esc or a lost focus no longer put "Leave battle" over the result's own ways out.
    /// </summary>
    public bool BattleOver => Manager is { gameActive: false };

    public void Update()
    {
        // The result screen has its own ways out; a pause button over it would only hide part of it.
        var over = BattleOver || Manager?.gameUI is { Result: not GameUI.Outcome.None };
        if (pauseButton is not null && pauseButton.GameObject.ActiveSelf == over) pauseButton.GameObject.SetActive(!over);

        if (World.Input.FocusLost && !IsPaused) Pause();

        // Closing the panel by Esc or its close button is a resume.
        if (IsPaused && !panel.IsOpen && !settings.panel.IsOpen && !settings.confirm.panel.IsOpen) Resume();
    }

    protected override void OnDestroy()
    {
        // The world outlives the battle: a clock left stopped would freeze every scene after it.
        if (IsPaused) World.TimeScale = 1f;
    }

    /// <summary>Builds the pause layer of the battle: its own canvas, a pause button and the Esc handling.</summary>
    public static PausePanel Build(World world)
    {
        var canvas = Look.Canvas(world, "PauseCanvas", sortOrder: 200);
        var stack = canvas.GameObject.AddComponent<PanelStack>();
        var pauseButton = Look.IconButton(canvas, "PauseButton", UiIcons.Pause, 84f);
        pauseButton.Place(new Vector2(1f, 1f), new Vector2(84, 84), new Vector2(-32, -32));

        var panel = MenuPanel.Build(canvas, "PausePanel", new Vector2(700, 640), "Paused");
        var card = panel.Card;
        var resume = Look.Button(card, "Resume", "Resume", Look.ButtonStyle.Primary, UiIcons.Play);
        resume.Place(new Vector2(0.5f, 1f), Look.ButtonSize, new Vector2(0, -170));
        var openSettings = Look.Button(card, "Settings", "Settings", Look.ButtonStyle.Secondary, UiIcons.Gear);
        openSettings.Place(new Vector2(0.5f, 1f), Look.ButtonSize, new Vector2(0, -282));
        var leave = Look.Button(card, "Leave", "Leave battle", Look.ButtonStyle.Danger, UiIcons.Back);
        leave.Place(new Vector2(0.5f, 1f), Look.ButtonSize, new Vector2(0, -394));
        var hint = Look.Label(card, "LeaveHint", "", Look.Small, Look.Muted);
        hint.Place(new Vector2(0.5f, 0f), new Vector2(620, 44), new Vector2(0, 44));

        var settings = Settings.Build(canvas, inBattle: true);
        var pause = canvas.GameObject.AddComponent(new PausePanel { panel = panel, settings = settings, leaveHint = hint, leaveButton = leave, pauseButton = pauseButton });
        pauseButton.AddListener(pause.Pause);
        resume.AddListener(pause.Resume);
        openSettings.AddListener(pause.OpenSettings);
        leave.AddListener(pause.Leave);
        stack.EscapeAction = pause.Pause;
        stack.AlsoEscape = Services.BattleAction.Pause;
        return pause;
    }
}
