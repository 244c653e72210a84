/*
 * Builds the daily challenge card once and fills it whenever the panel opens, from the server's
 * boards if the store has them, otherwise from the clock and the wins kept on this computer.
 * Refresh sets Challenge, and the practice, scored and watch handlers do nothing until it is
 * there. Server answers come back later through Then, so each request remembers the generation it
 * was made under, and its answer leaves the panel alone if a refresh, a scored request or a close
 * has raised the number since. Today and Ticket turn the server's JSON into a challenge, or into
 * null when it cannot be used.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnholm.Game.Battle.Daily;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Cloud;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Timing;
using Tarnholm.Platform.UI;
using TimedCall = Tarnholm.Platform.Timing.TimedCall;

namespace Tarnholm.Game.Menu.Boards;

/// <summary>
/// The daily challenge: today's battle (the same seed and modifier for every player), played free and paying
/// nothing. With a server, one scored attempt a day goes to the day's board of verified attempts, fastest fall of the
/// black King first, each watchable; practice attempts are unlimited. With the local store, every attempt is the
/// player's own, and the best win of the day is kept.
/// </summary>
public sealed class DailyPanel : Component
{
    public const string Title = "Daily challenge";
    public const string LoadingText = "Loading today's board…";
    /// <summary>
    /// Holds true because the timer that shows it only changes the text: the request stays out, and
    /// a late answer is still taken.
    /// </summary>
    public const string NoAnswerText = "No answer from the server yet. The board shows as soon as it answers.";
    public const string EmptyText = "Nobody has won today's challenge yet.";
    public const string TakingText = "Asking the server for today's scored attempt…";
    public const string TakenText = "Today's scored attempt was already used. Practice is open all day.";
    public const string CheckingText = "Your scored attempt is with the server, which checks it for the day's board.";
    public const string UnansweredText = "The server did not answer when you asked for today's scored attempt: Scored attempt asks again for the same one.";
    public const string ScoredOpenText = "One scored attempt a day: yours is still to play.";
    public const string LocalNoBestText = "No win today yet. Every attempt counts here; your best win today is kept.";
    public const string Rules = "Scored by how fast the black King falls; a tie goes to the most health left to your King. Free: no energy, nothing won or lost.";

    /// <summary>
    /// Distance of each button's position from the card's middle: at -220 and +220, two buttons 400
    /// wide leave a gap of 40.
    /// </summary>
    private const float ButtonsApart = 220f;

    private Text dateText = null!;
    private Text modifierTitle = null!;
    private Text modifierText = null!;
    private Text yours = null!;
    private Text status = null!;
    private Text message = null!;
    private Button scored = null!;
    private Button practice = null!;
    private Button watchBest = null!;
    private BoardList list = null!;
    /// <summary>
    /// Number of the latest request. If a refresh runs as 3 and the panel then closes, the number
    /// is 4 and the answer to 3 no longer touches the panel.
    /// </summary>
    private int generation;
    /// <summary>
    /// The pending switch to the late text. Waiting cancels it before the first one is ever
    /// scheduled, so cancelling the default value has to stay harmless.
    /// </summary>
    private TimedCall noAnswer;
    /// <summary>
    /// Whether the day's scored attempt is gone. Refresh clears it and sets it again from the
    /// server's answer; ScoredPressed also sets it when no usable ticket comes back.
    /// </summary>
    private bool attemptMade;

    public MenuPanel Panel { get; private set; } = null!;

    /// <summary>The challenge shown: the server's today, or this computer's with the local store.</summary>
    public DailyChallenge? Challenge { get; private set; }

    public string Status => status.Value;

    public string Yours => yours.Value;

    public string Message => message.Value;

    public BoardList List => list;

    public Button Scored => scored;

    public Button Practice => practice;

    // Only the server store keeps boards; with the local store there are none.
    private IBattleBoards? Boards => Require<DatabaseManager>().Boards;

    /// <summary>
    /// The content is built before Refresh is tied to Opened, because Refresh writes to the labels
    /// and buttons straight away.
    /// </summary>
    public static DailyPanel Build(UiParent parent)
    {
        var panel = MenuPanel.Build(parent, "DailyChallenge", Tuning.Boards.CardSize, Title);
        var daily = panel.GameObject.AddComponent<DailyPanel>();
        daily.Panel = panel;
        daily.BuildContent(panel.Card);
        panel.Opened += daily.Refresh;
        // Then only checks that this component is alive, not that the panel is open, so closing
        // must raise the number to turn away answers still on their way.
        panel.Closed += () => daily.generation++;
        return daily;
    }

    /// <summary>What a modifier does, in a few words and a sentence.</summary>
    public static (string Name, string Text) Describe(BattleModifier modifier) => modifier switch
    {
        BattleModifier.RichStart => ("A rich start", string.Create(CultureInfo.InvariantCulture,
            $"You start with {BattleTuning.Modifiers.RichStartMoney:N0}$ instead of {BattleTuning.Battle.StartMoney:N0}$.")),
        BattleModifier.NoQueens => ("No queens", "Queens may not be built today: win with the other pieces."),
        BattleModifier.FastDoubling => ("Fast doubling", string.Create(CultureInfo.InvariantCulture,
            $"The income doubles every {BattleTuning.Modifiers.FastMultiplierPeriod:0} seconds instead of every {BattleTuning.Battle.MultiplierPeriod:0}.")),
        BattleModifier.StrongerAi => ("A stronger computer", string.Create(CultureInfo.InvariantCulture,
            $"The black side earns {BattleTuning.Modifiers.StrongerAiIncome}$ more every second.")),
        _ => ("The standard battle", "Nothing changes today."),
    };

    /// <summary>
    /// Runs once; Refresh later changes only texts, colours, visibility and the practice button's
    /// place. Nearly everything hangs from the card's top centre at fixed offsets, so making one
    /// element taller means moving those below it.
    /// </summary>
    private void BuildContent(Image card)
    {
        dateText = Look.Label(card, "Date", "", Look.Small, Look.Muted);
        dateText.Place(new Vector2(0.5f, 1f), new Vector2(1300, 40), new Vector2(0, -140));
        var box = Look.Inset(card, "Modifier", new Vector2(1360, 110));
        box.Place(new Vector2(0.5f, 1f), new Vector2(1360, 110), new Vector2(0, -190));
        modifierTitle = Look.Label(box, "Name", "", Look.Body, Look.GoldLight);
        modifierTitle.Bold = true;
        modifierTitle.Place(new Vector2(0.5f, 1f), new Vector2(1300, 44), new Vector2(0, -10));
        modifierText = Look.Label(box, "Text", "", Look.Small, Look.Ink);
        modifierText.Place(new Vector2(0.5f, 1f), new Vector2(1300, 40), new Vector2(0, -58));
        var rules = Look.Label(card, "Rules", Rules, Look.Caption, Look.Muted);
        rules.Wrap = true;
        rules.Place(new Vector2(0.5f, 1f), new Vector2(1360, 60), new Vector2(0, -308));

        scored = Look.Button(card, "Scored", "Scored attempt", Look.ButtonStyle.Primary, UiIcons.Star, new Vector2(400, 80));
        scored.Place(new Vector2(0.5f, 1f), new Vector2(400, 80), new Vector2(-ButtonsApart, -378));
        scored.AddListener(ScoredPressed);
        practice = Look.Button(card, "Practice", "Practice", Look.ButtonStyle.Secondary, UiIcons.Play, new Vector2(400, 80));
        practice.Place(new Vector2(0.5f, 1f), new Vector2(400, 80), new Vector2(ButtonsApart, -378));
        practice.AddListener(PracticePressed);
        yours = Look.Label(card, "Yours", "", Look.Small, Look.Ink);
        yours.Place(new Vector2(0.5f, 1f), new Vector2(1100, 44), new Vector2(0, -472));
        // Shares its place on the card with the list below (-530 against -536). Refresh never
        // shows both: the list is hidden with the local store, this button with a server.
        watchBest = Look.Button(card, "WatchBest", "Watch", Look.ButtonStyle.Secondary, UiIcons.Play, new Vector2(190, 52));
        watchBest.Place(new Vector2(0.5f, 1f), new Vector2(190, 52), new Vector2(0, -530));
        watchBest.AddListener(WatchBest);

        list = new BoardList(card, -536, Tuning.Boards.ListWidth, Tuning.Boards.DailyRows, "Player", "Black King fell after  ·  your King's health", Watch);
        // Lies over the list's area, so it is readable only while the list has no rows; Refresh
        // empties it once rows are shown.
        status = Look.Label(card, "Status", "", Look.Body, Look.Muted);
        status.Wrap = true;
        status.Place(new Vector2(0.5f, 1f), new Vector2(1100, 100), new Vector2(0, -640));
        message = Look.Message(card, "Message", new Vector2(1f, 0f), new Vector2(560, 44), new Vector2(-50, 40));
    }

    /// <summary>Shows today's challenge: the server's, with its board and the player's attempt, or this computer's with its best win.</summary>
    public void Refresh()
    {
        // Taken before the store is looked at, so a refresh that ends up local also turns away
        // answers to an earlier server request.
        var asked = ++generation;
        message.Value = "";
        status.Color = Look.Muted;
        attemptMade = false;
        if (Boards is not { } boards)
        {
            // Must come before the best win is looked up, which needs Challenge for its day.
            Show(DailyChallenge.At(Require<GameServices>().Time.GetUtcNow()));
            scored.GameObject.SetActive(false);
            practice.Label!.Value = "Play";
            // With the scored button hidden, the remaining one moves to the middle. The server
            // branch sets its label and offset back, so neither branch relies on what the other
            // left behind.
            practice.Rect().AnchoredPosition = new Vector2(0, practice.Rect().AnchoredPosition.Y);
            list.Visible = false;
            list.Show([]);
            var best = DailyPlay.Best(Require<GameServices>().Preferences, Challenge!.DayText);
            yours.Value = best is null ? LocalNoBestText : "Your best today: " + BoardLines.DailyFigures(best.Seconds, best.Health);
            // Needs both a replay name in the best win and that replay still in the folder;
            // without a replay folder it counts as missing.
            watchBest.GameObject.SetActive(best?.Replay is { } name && (Require<GameServices>().Replays?.Exists(name) ?? false));
            status.Value = "";
            return;
        }

        scored.GameObject.SetActive(true);
        practice.Label!.Value = "Practice";
        practice.Rect().AnchoredPosition = new Vector2(ButtonsApart, practice.Rect().AnchoredPosition.Y);
        list.Visible = true;
        watchBest.GameObject.SetActive(false);
        // Both buttons stay off until the server has said which battle is today's. Challenge may
        // still hold the one from an earlier opening, and a press now would start that.
        scored.Interactable = false;
        practice.Interactable = false;
        yours.Value = "";
        list.Show([]);
        // One wait covers both requests below: it ends when the board's answer is in, or earlier
        // if today's challenge cannot be loaded.
        Waiting(asked, LoadingText, NoAnswerText);
        this.Then(() => boards.DailyAsync(), answer =>
        {
            if (asked != generation) return;
            // A failed call and an unreadable answer both become null here; the message below
            // tells them apart again by the task's state.
            var today = answer.IsCompletedSuccessfully ? Today(answer.CompletedResult()) : null;
            if (today is null)
            {
                noAnswer.Cancel();
                status.Color = Look.Failure;
                status.Value = "Today's challenge could not be loaded: " + (answer.IsCompletedSuccessfully ? "the server's answer could not be read" : ServerCalls.Problem(answer)) + ".";
                // The day's battle comes from the date alone, so it can still be practised; only the score needs the server.
                Show(DailyChallenge.At(Require<GameServices>().Time.GetUtcNow()));
                practice.Interactable = true;
                return;
            }

            Show(today.Challenge);
            var db = Require<DatabaseManager>();
            // A ticket handed out is the day's attempt, fought, left or never played; only the request whose answer
            // was lost may ask for it again.
            var retry = today.TicketTaken && today.Attempt is null && db.DailyTicketUnanswered;
            // With a ticket taken and no attempt recorded, an unanswered request makes retry true
            // and leaves the button on; without one the attempt counts as used and the button goes
            // off.
            attemptMade = today.Attempt is not null || (today.TicketTaken && !retry);
            scored.Interactable = !attemptMade;
            practice.Interactable = true;
            // The order of the cases matters. An untaken ticket wins first, then a battle still
            // being checked or kept in the store, and only then is a missing result read as a lost
            // answer or a used ticket. The last case is left with lost attempts.
            yours.Value = today.Attempt switch
            {
                null when !today.TicketTaken => ScoredOpenText,
                null when today.Checking || db.BattlesKept > 0 => CheckingText,
                null => retry ? UnansweredText : TakenText,
                { Won: true } a => "Your scored attempt: won, the black King fell after " + BoardLines.DailyFigures(a.Seconds, a.Health),
                _ => "Your scored attempt: lost. Practice is open all day.",
            };
            // Asked only now because it needs the day from the first answer. It keeps the same
            // number, so both answers belong to one refresh, and the buttons set above stay usable
            // if the board fails.
            this.Then(() => boards.DailyBoardAsync(today.Challenge.DayText, 0, Tuning.Boards.LadderPage), board =>
            {
                // Checked before the cancel: if a newer refresh has run, noAnswer is its timer and
                // must be left running.
                if (asked != generation) return;
                noAnswer.Cancel();
                // Null means the board failed or could not be read, while an empty result is a
                // good answer that nobody has won.
                var rows = board.IsCompletedSuccessfully ? BoardLines.Daily(board.CompletedResult()) : null;
                if (rows is null)
                {
                    status.Color = Look.Failure;
                status.Value = "Today's board could not be loaded: " + (board.IsCompletedSuccessfully ? "the server's answer could not be read" : ServerCalls.Problem(board)) + ".";
                    return;
                }

                list.Show(rows);
                status.Value = rows.Count > 0 ? "" : EmptyText;
            });
        });
    }

    /// <summary>
    /// Makes the challenge current and writes its labels. The invariant culture keeps day and month
    /// names in English whatever the system's language.
    /// </summary>
    private void Show(DailyChallenge challenge)
    {
        Challenge = challenge;
        var (name, text) = Describe(DailyBattle.Modifier(challenge));
        dateText.Value = challenge.Day.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture) + "  ·  the same battle for every player today (UTC)";
        modifierTitle.Value = "Today: " + name;
        modifierText.Value = text;
    }

    /// <summary>
    /// Shows the text and schedules the later one. The swap happens only if the request is still
    /// the latest and the status still reads the same, so it cannot overwrite a failure.
    /// </summary>
    private void Waiting(int asked, string text, string late)
    {
        status.Color = Look.Muted;
        status.Value = text;
        noAnswer.Cancel();
        noAnswer = Schedule(() =>
        {
            if (asked == generation && status.Value == text) status.Value = late;
        }, Tuning.Boards.AnswerWait);
    }

    /// <summary>
    /// A null Attempt alone does not say why there is no result; TicketTaken and Checking tell an
    /// unplayed attempt from one that is used or being checked.
    /// </summary>
    private sealed record TodayAnswer(DailyChallenge Challenge, bool TicketTaken, bool Checking, Attempt? Attempt);

    private sealed record Attempt(bool Won, double Seconds, float Health);

    /// <summary>
    /// Day, seed, rank and modifier are required: a missing one raises an exception that is caught
    /// below and gives null. A missing ticketTaken or checking counts as false.
    /// </summary>
    private static TodayAnswer? Today(string json)
    {
        try
        {
            var o = JsonNode.Parse(json)!;
            var day = DateOnly.ParseExact(o["day"]!.GetValue<string>(), "yyyy-MM-dd", CultureInfo.InvariantCulture);
            var challenge = new DailyChallenge(day, o["seed"]!.GetValue<int>(), o["rank"]!.GetValue<int>(), o["modifier"]!.GetValue<string>());
            // A modifier this game does not know cannot be fought: better no challenge than another battle.
            if (!BattleModifiers.TryParse(challenge.Modifier, out _)) return null;
            var a = o["attempt"];
            // No attempt at all is fine, but one that lacks any of its three values makes the
            // whole answer unreadable.
            var attempt = a is null ? null : new Attempt(a["won"]!.GetValue<bool>(), a["seconds"]!.GetValue<double>(), a["whiteKingHealth"]!.GetValue<float>());
            return new TodayAnswer(challenge, o["ticketTaken"]?.GetValue<bool>() ?? false, o["checking"]?.GetValue<bool>() ?? false, attempt);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Also serves as Play with the local store. The null ticket is what makes the battle unscored
    /// by the server, and the panel stays open if the battle does not start.
    /// </summary>
    private void PracticePressed()
    {
        if (Challenge is not { } challenge) return;
        MenuSounds.Click(World);
        if (DailyPlay.Start(World, challenge, null)) Panel.Close();
    }

    private void ScoredPressed()
    {
        if (Boards is not { } boards || Challenge is null || attemptMade) return;
        MenuSounds.Click(World);
        var asked = ++generation;
        // Off while the request is out, so a second press cannot send another. It comes back on if
        // the call fails or the battle does not start.
        scored.Interactable = false;
        message.Color = Look.Muted;
        message.Value = TakingText;
        var db = Require<DatabaseManager>();
        var key = db.DailyTicketKey;
        this.Then(() => boards.TakeDailyTicketAsync(key), answer =>
        {
            // Unanswered, the ticket may have been made: the next request goes under the same key to fetch it.
            if (answer.IsCompletedSuccessfully || !ServerCalls.Unanswered(answer)) db.DailyTicketAnswered();
            if (asked != generation) return;
            message.Value = "";
            if (!answer.IsCompletedSuccessfully)
            {
                scored.Interactable = true;
                message.Color = Look.Failure;
                message.Value = "No scored attempt: " + ServerCalls.Problem(answer) + ".";
                return;
            }

            // A null answer and an unreadable ticket end the same way: the button stays off and
            // attemptMade turns presses away until the next Refresh asks the server again.
            if (answer.CompletedResult() is not { } text || Ticket(text) is not { } ticket)
            {
                attemptMade = true;
                yours.Value = TakenText;
                return;
            }

            // Plays the ticket's own challenge rather than the one shown, so a panel left open
            // past midnight UTC still starts the battle the ticket was given for.
            if (DailyPlay.Start(World, ticket.Challenge, ticket.Ticket)) Panel.Close();
            else scored.Interactable = true;
        });
    }

    /// <summary>
    /// Follows the same rules as Today, with the id required as well. The ticket takes seed and
    /// rank from the challenge just read, so the two cannot disagree.
    /// </summary>
    private static (DailyChallenge Challenge, BattleTicket Ticket)? Ticket(string json)
    {
        try
        {
            var o = JsonNode.Parse(json)!;
            var day = DateOnly.ParseExact(o["day"]!.GetValue<string>(), "yyyy-MM-dd", CultureInfo.InvariantCulture);
            var challenge = new DailyChallenge(day, o["seed"]!.GetValue<int>(), o["rank"]!.GetValue<int>(), o["modifier"]!.GetValue<string>());
            if (!BattleModifiers.TryParse(challenge.Modifier, out _)) return null;
            return (challenge, new BattleTicket(o["id"]!.GetValue<long>(), challenge.Seed, challenge.Rank));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Looks the best win up again at the press, so it plays the one kept now. It passes no boards,
    /// since the replay is on this computer.
    /// </summary>
    private void WatchBest()
    {
        if (Challenge is null || DailyPlay.Best(Require<GameServices>().Preferences, Challenge.DayText)?.Replay is not { } name) return;
        BoardWatch.Watch(this, new BoardRow(1, "", "", true, LocalReplay: name), null, message);
    }

    private void Watch(BoardRow row) => BoardWatch.Watch(this, row, Boards, message);
}
