/*
 * Shows a list of battles on a card with two tabs, filled from the server's boards or, without
 * them, from the local history. Opening the panel runs Refresh, which fills the local list at once
 * or hands over to ShowTab to ask the server. ShowTab is also what the tab buttons call. Each
 * request takes a new generation, and its answer is used only while that number is the latest, so
 * switching tabs or closing the panel turns away answers still on their way.
 */
using System.Numerics;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using TimedCall = Tarnholm.Platform.Timing.TimedCall;

namespace Tarnholm.Game.Menu.Boards;

/// <summary>
/// The ladder: with a server, the standings of every player by verified ranked battles (the top hundred, or the
/// player's own place with the five above and below), each line's battle downloaded to watch; with the local
/// store, the player's own best battles on this computer.
/// </summary>
public sealed class LadderPanel : Component
{
    public const string Title = "Ladder";
    public const string LoadingText = "Loading the ladder…";
    public const string NoAnswerText = "No answer from the server yet. The ladder shows as soon as it answers.";
    public const string EmptyText = "Nobody is on the ladder yet. A ranked battle checked by the server puts you on it.";
    public const string NotPlacedText = "You have no place yet. A ranked battle checked by the server puts you on the ladder.";
    public const string LocalEmptyText = "No wins yet. Your best ranked wins on this computer are listed here, with their replays.";
    public const string LocalNote = "Your best wins on this computer. The ladder of all players needs a Tarnholm server.";

    private readonly List<Button> tabs = [];
    private BoardList list = null!;
    private Text title = null!;
    private Text status = null!;
    private Text message = null!;
    /// <summary>
    /// Raised by each server request and by closing. An answer compares the number it was asked
    /// under with this one before it touches the panel.
    /// </summary>
    private int generation;
    private TimedCall noAnswer;

    public MenuPanel Panel { get; private set; } = null!;

    /// <summary>0: the top of the ladder, 1: around the player's own place.</summary>
    public int Tab { get; private set; }

    /// <summary>What the panel says instead of (or over) its list: waiting, no answer, empty, a failure.</summary>
    public string Status => status.Value;

    public string Message => message.Value;

    public BoardList List => list;

    /// <summary>Whether the ladder is the server's (else the player's own best battles).</summary>
    public bool FromServer => Boards is not null;

    // Only the server store keeps boards; with the local store there are none.
    private IBattleBoards? Boards => Require<DatabaseManager>().Boards;

    /// <summary>
    /// The tabs and labels must exist before Opened can run Refresh, so the content is built first.
    /// </summary>
    public static LadderPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "Ladder", Tuning.Boards.CardSize, Title);
        var ladder = panel.GameObject.AddComponent<LadderPanel>();
        ladder.Panel = panel;
        ladder.BuildContent(panel.Card);
        panel.Opened += ladder.Refresh;
        panel.Closed += () => ladder.generation++;
        return ladder;
    }

    private void BuildContent(Image card)
    {
        title = Look.Label(card, "Subtitle", "", Look.Small, Look.Muted);
        title.Place(new Vector2(0.5f, 1f), new Vector2(1300, 40), new Vector2(0, -140));
        string[] names = ["Top 100", "Around me"];
        for (var i = 0; i < names.Length; i++)
        {
            // Each button needs its own copy. The loop variable is shared by the handlers and ends
            // at 2, which ShowTab would clamp to 1, so both buttons would open the second tab.
            var tab = i;
            var button = Look.Button(card, "Tab" + i, names[i], Look.ButtonStyle.Quiet, default, new Vector2(300, 64));
            // Puts the two tabs at -160 and +160; at 300 wide they stand 20 apart. The formula
            // centres exactly two.
            button.Place(new Vector2(0.5f, 1f), new Vector2(300, 64), new Vector2((i - 0.5f) * 320, -192));
            button.AddListener(() =>
            {
                MenuSounds.Click(World);
                ShowTab(tab);
            });
            tabs.Add(button);
        }

        list = new BoardList(card, -272, Tuning.Boards.ListWidth, Tuning.Boards.LadderRows, "Player", "Standing", Watch);
        status = Look.Label(card, "Status", "", Look.Body, Look.Muted);
        status.Wrap = true;
        status.Place(new Vector2(0.5f, 1f), new Vector2(1100, 120), new Vector2(0, -420));
        message = Look.Message(card, "Message", new Vector2(1f, 0f), new Vector2(560, 44), new Vector2(-50, 40));
    }

    /// <summary>Asks for the shown tab again (the server's), or reads the player's own best battles.</summary>
    public void Refresh()
    {
        message.Value = "";
        status.Color = Look.Muted;
        // The tabs choose between two server lists, so they are hidden when there is no server to
        // ask.
        foreach (var tab in tabs) tab.GameObject.SetActive(FromServer);
        if (!FromServer)
        {
            title.Value = LocalNote;
            list.SetHeads("Won on", "CP  ·  length");
            var folder = Require<GameServices>().Replays;
            // A history that is not there counts as empty, and without a replay folder no battle
            // is taken to have a replay.
            var rows = BoardLines.LocalBest(Require<DatabaseManager>().History ?? [], name => folder?.Exists(name) ?? false);
            list.Show(rows);
            status.Value = rows.Count == 0 ? LocalEmptyText : "";
            return;
        }

        title.Value = "Standings by CP from ranked battles checked by the server";
        list.SetHeads("Player", "Standing");
        // Asks for the tab shown last, so reopening the panel keeps the player's choice; the first
        // time it is 0.
        ShowTab(Tab);
    }

    /// <summary>
    /// An index out of range goes to the nearest tab: -1 gives 0 and 5 gives 1. Without boards only
    /// the marking changes and nothing is requested.
    /// </summary>
    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, tabs.Count - 1);
        for (var i = 0; i < tabs.Count; i++) Mark(tabs[i], i == Tab);
        if (Boards is not { } boards) return;
        // If Around me is pressed while the top hundred is loading, the first answer finds a newer
        // number and is dropped; otherwise it would fill the list under the wrong tab.
        var asked = ++generation;
        list.Show([]);
        status.Color = Look.Muted;
        status.Value = LoadingText;
        noAnswer.Cancel();
        // Changes the text only if this request is still the latest and still loading. The request
        // itself goes on.
        noAnswer = Schedule(() =>
        {
            if (asked == generation && status.Value == LoadingText) status.Value = NoAnswerText;
        }, Tuning.Boards.AnswerWait);
        // Fixed at the time of asking, so the request sent and the text for an empty answer speak
        // of the same tab.
        var around = Tab == 1;
        this.Then(
            () => around ? boards.LadderAroundMeAsync() : boards.LadderAsync(0, Tuning.Boards.LadderPage),
            answer =>
            {
                // Comes before the cancel, because by now noAnswer may be the timer of a newer
                // request.
                if (asked != generation) return;
                noAnswer.Cancel();
                if (!answer.IsCompletedSuccessfully)
                {
                    status.Color = Look.Failure;
                status.Value = "The ladder could not be loaded: " + ServerCalls.Problem(answer) + ".";
                    return;
                }

                // Null means the answer could not be read; an empty result is valid and gets its
                // own text below.
                var rows = BoardLines.Ladder(answer.CompletedResult());
                if (rows is null)
                {
                    status.Color = Look.Failure;
                status.Value = "The ladder could not be loaded: the server's answer could not be read.";
                    return;
                }

                list.Show(rows);
                status.Value = rows.Count > 0 ? "" : around ? NotPlacedText : EmptyText;
            });
    }

    /// <summary>
    /// Sets every colour for both states, since ShowTab runs it over all tabs and the one left
    /// behind must lose its gold. The button's target graphic must be an Image, or the cast fails.
    /// </summary>
    private static void Mark(Button tab, bool selected)
    {
        var plate = (Image)tab.TargetGraphic!;
        plate.Color = selected ? Look.GoldDeep : new Color(1f, 1f, 1f, 0.06f);
        plate.GradientTop = selected ? Look.Gold : new Color(1f, 1f, 1f, 0.1f);
        tab.Label!.Color = selected ? Look.InkOnGold : Look.Ink;
    }

    private void Watch(BoardRow row) => BoardWatch.Watch(this, row, Boards, message);
}
