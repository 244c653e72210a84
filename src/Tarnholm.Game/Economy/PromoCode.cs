/*
 * Redeems promo codes typed by the player and shows the result in the panel. ApplyButton starts
 * the Apply coroutine, which takes one of two paths. When the record's rules run on the server,
 * AskServer sends the code and waits for a ruling; otherwise Apply downloads the code list and
 * Redeem matches and pays the code locally. Both paths end in Report, which stores the outcome and
 * shows its message, and a successful one goes through Paid first to refresh the counters and show
 * a gift box. IsApplying and the disabled button keep attempts from overlapping.
 */
using System.Text.Json;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;
using Tarnholm.Platform.Web;
using Tarnholm.Platform.Timing;

namespace Tarnholm.Game.Economy;

/// <summary>
/// How an attempt ended. Received is the one outcome that follows a payment, and Report turns each
/// value into its message and colour.
/// </summary>
public enum PromoOutcome
{
    Received,
    AlreadyUsed,
    /// <summary>
    /// No entry matches, the text holds a character that does not show, or the server refused the
    /// code for a reason other than AlreadyUsed.
    /// </summary>
    Invalid,
    /// <summary>
    /// The list could not be downloaded, no address or web client is set, or the server could not
    /// be asked or came back without a ruling.
    /// </summary>
    Unreachable,
    /// <summary>
    /// The list arrived but is not JSON, is a JSON null, or has no "promos" list.
    /// </summary>
    Unreadable,

    /// <summary>Sent to the server, which has not answered yet: the code is applied once it does.</summary>
    Waiting,
}

/// <summary>
/// The promo panel's logic: the code list is downloaded afresh on every attempt from the address in the settings
/// (http, https or file), and a code pays once per player. The code is recorded together with what it pays, in
/// one record update, so an interruption can neither pay twice nor record a code that paid nothing.
/// </summary>
public sealed class PromoCode : Component
{
    public const string ReceivedMessage = "Promo successfully received.";
    public const string UsedMessage = "Promo already used.";
    public const string InvalidMessage = "Invalid promo code.";
    public const string UnreachableMessage = "Promo codes are out of reach right now. Please try again later.";
    public const string UnreadableMessage = "Promo codes could not be read. Please try again later.";
    public const string WaitingMessage = "No answer from the server yet: the code is applied when it answers.";

    public InputField? inputPromoCode;
    public Text? messageText;
    public Button? applyButton;
    public string promoURL = "";
    public PromoCollection? promoCollection;

    /// <summary>
    /// Null until the first Report. During a new attempt it still holds the previous outcome, so
    /// read it together with IsApplying.
    /// </summary>
    public PromoOutcome? LastOutcome { get; private set; }

    /// <summary>Whether an attempt is under way (the apply button is disabled meanwhile).</summary>
    public bool IsApplying { get; private set; }

    public void ApplyButton()
    {
        if (!IsApplying)
        {
            StartCoroutine(Apply());
        }
    }

    /// <summary>
    /// Redeems <paramref name="typed"/> against the downloaded document <paramref name="body"/>: the first entry
    /// with exactly that code counts. A body that is not a promo document pays nothing.
    /// </summary>
    public PromoOutcome Redeem(string body, string typed)
    {
        var log = GameServices.Of(World).Log;
        // Checked before parsing, so a refused code touches neither the document nor the record.
        if (!TextCharacters.IsVisibleCode(typed))
        {
            // A code with a character that does not show would be a lookalike of a real one, redeemable again.
            log.Warn("A promo code with an invisible or control character was refused.");
            return PromoOutcome.Invalid;
        }

        PromoCollection? collection;
        try
        {
            collection = JsonMapper.FromJson<PromoCollection>(body);
        }
        catch (JsonException ex)
        {
            log.Error($"The promo document is not valid JSON: {ex.Message}");
            return PromoOutcome.Unreadable;
        }

        // A body of just the word null is valid JSON and raises no exception, but it maps to a
        // null object, so it needs its own check.
        if (collection is null)
        {
            log.Error("json boş");
            return PromoOutcome.Unreadable;
        }

        if (collection.promos is null)
        {
            log.Error("The promo document has no \"promos\" list.");
            return PromoOutcome.Unreadable;
        }

        // Stored once the document has passed its checks, so an unreadable download leaves the
        // previous collection in place.
        promoCollection = collection;
        var match = PromoRules.Find(Offers(collection.promos), typed);
        var record = Require<DatabaseManager>();
        if (match is not { } offer)
        {
            return PromoOutcome.Invalid;
        }

        // The rule runs on the record d inside Apply, which is where a second use is refused. An
        // unknown code has already returned above, so a refusal at this point is reported as
        // AlreadyUsed.
        var redeemed = record.Apply(RecordActions.Of(RecordActions.RedeemPromo, ("code", typed)), d => PromoRules.Redeem(d, offer, typed, RuleInputs.Random(World), RuleInputs.Catalogue(World)));
        if (!redeemed.Accepted)
        {
            return PromoOutcome.AlreadyUsed;
        }

        Paid(redeemed.Value, typed, offer.GiftBox, log);
        return PromoOutcome.Received;
    }

    protected override void OnEnable()
    {
        // Clears the field without raising its change event. The message is emptied too, so a
        // reopened panel starts blank.
        inputPromoCode?.SetTextWithoutNotify("");
        SetMessage("", Tuning.Profile.Success);
    }

    /// <summary>
    /// Runs one attempt from start to end. Every exit inside the try, early or by exception, passes
    /// through the finally block, which enables the button again.
    /// </summary>
    private IEnumerator<object?> Apply()
    {
        IsApplying = true;

        // A message from the last attempt must not stand for this one (a failure would read as the old success).
        SetMessage("", Tuning.Profile.Success);
        SetInteractable(false);
        try
        {
            var services = GameServices.Of(World);
            // Read once before any waiting, so edits made while the request runs do not change
            // which code is redeemed.
            var typed = inputPromoCode?.Text ?? "";
            if (Require<DatabaseManager>() is { RulesOnServer: true } db)
            {
                // AskServer is stepped by hand and its yields passed on, so the whole wait stays
                // inside this try block and the button stays disabled until the answer is
                // reported.
                var asking = AskServer(db, typed);
                while (asking.MoveNext())
                {
                    yield return asking.Current;
                }

                yield break;
            }

            if (services.Web is null || string.IsNullOrWhiteSpace(promoURL))
            {
                services.Log.Error("Promo codes cannot be checked: no promo address or web client.");
                Report(PromoOutcome.Unreachable);
                yield break;
            }

            var request = services.Web.GetTextAsync(promoURL);
            // Polls the task once per resume instead of blocking on it, so the game keeps running
            // during the download.
            while (!request.IsCompleted)
            {
                yield return null;
            }

            if (!request.IsCompletedSuccessfully)
            {
                // A failed task wraps its real error in an AggregateException, hence
                // InnerException. A cancelled task has no exception at all, hence the fallback
                // text.
                services.Log.Error(request.Exception?.InnerException?.Message ?? "The promo request was cancelled.");
                Report(PromoOutcome.Unreachable);
                yield break;
            }

            Report(Redeem(request.CompletedResult(), typed));
        }
        finally
        {
            SetInteractable(true);
            IsApplying = false;
        }
    }

    // The server checks a code against its own list and pays it by its own chance; the panel shows its answer.
    private IEnumerator<object?> AskServer(DatabaseManager db, string typed)
    {
        var services = GameServices.Of(World);
        // Refused here without a request. The length limit belongs to this path; Redeem checks
        // visibility alone.
        if (!TextCharacters.IsVisibleCode(typed) || typed.Length > RecordActions.MaxCodeLength)
        {
            services.Log.Warn("A promo code with an invisible or control character, or too long, was refused.");
            Report(PromoOutcome.Invalid);
            yield break;
        }

        // Two variables, because a null answer has two meanings: with answered true the request
        // came back without a ruling, and with answered false nothing has come back yet.
        Ruling<PromoPayment>? answer = null;
        var answered = false;
        // The callback fills the two locals while the loop below watches them. A false return
        // means the question was not sent, so there is nothing to wait for.
        if (!db.AskServer<PromoPayment>(RecordActions.Of(RecordActions.RedeemPromo, ("code", typed)), r => (answer, answered) = (r, true)))
        {
            Report(PromoOutcome.Unreachable);
            yield break;
        }

        var asked = services.Time.GetTimestamp();
        // Ends at the answer or after ServerAnswerWait seconds, whichever comes first, measured by
        // the services' clock and not by counting frames.
        while (!answered && services.Time.GetElapsedTime(asked).TotalSeconds < Tuning.Economy.ServerAnswerWait)
        {
            yield return null;
        }

        switch (answer)
        {
            case null:
                // With no ruling, answered decides: true gives Unreachable, false means the time
                // ran out and gives Waiting.
                Report(answered ? PromoOutcome.Unreachable : PromoOutcome.Waiting);
                break;
            case { Accepted: true } paid:
                // Nothing is applied to the record here; the ruling's payment is passed on for
                // display. The listed box and the paid box are the same number on this path.
                Paid(paid.Value, typed, paid.Value.GiftBox, services.Log);
                Report(PromoOutcome.Received);
                break;
            case { Refusal: Refusal.AlreadyUsed }:
                Report(PromoOutcome.AlreadyUsed);
                break;
            default:
                Report(PromoOutcome.Invalid);
                break;
        }
    }

    /// <summary>
    /// Turns the document's entries into the rules' offers in list order, which the first-match
    /// rule depends on. Null entries, as in [null, {...}], are skipped.
    /// </summary>
    private static IEnumerable<PromoOffer> Offers(Promo?[] promos)
    {
        foreach (var promo in promos)
        {
            if (promo is not null) yield return new PromoOffer(promo.code, promo.gold, promo.gem, promo.giftBox);
        }
    }

    /// <summary>
    /// Follows up a payment that has already been made: it logs odd list entries, refreshes both
    /// counters and shows the opened box. It adds no gold or gems itself, so call it after the
    /// ruling is accepted. The number listedBox is used for the warning text.
    /// </summary>
    private void Paid(PromoPayment payment, string typed, int listedBox, ILog log)
    {
        if (payment.NegativeAmount)
        {
            log.Warn($"Promo code \"{typed}\" lists a negative amount; that amount pays nothing.");
        }

        if (payment.UnknownBox)
        {
            log.Warn($"Promo code \"{typed}\" names gift box {listedBox}, which does not exist; it opens no box.");
        }

        EconomyCounters.GoldTextUpdate(World);
        EconomyCounters.GemTextUpdate(World);
        // Box is null when the payment opened no box, and then no gift is shown.
        if (payment.Box is { } box)
        {
            Require<GiftManager>().Show(payment.GiftBox, box);
        }
    }

    /// <summary>
    /// Sets LastOutcome and the message together so they agree. Received alone plays a sound, and
    /// Unreadable falls to the default branch.
    /// </summary>
    private void Report(PromoOutcome outcome)
    {
        LastOutcome = outcome;
        switch (outcome)
        {
            case PromoOutcome.Received:
                SetMessage(ReceivedMessage, Tuning.Profile.Success);
                MenuSounds.Play(World, AudioCallers.giftOpen);
                break;
            case PromoOutcome.AlreadyUsed:
                SetMessage(UsedMessage, Tuning.Profile.Failure);
                break;
            case PromoOutcome.Invalid:
                SetMessage(InvalidMessage, Tuning.Profile.Failure);
                break;
            case PromoOutcome.Unreachable:
                SetMessage(UnreachableMessage, Tuning.Profile.Failure);
                break;
            case PromoOutcome.Waiting:
                SetMessage(WaitingMessage, Tuning.Profile.Failure);
                break;
            default:
                SetMessage(UnreadableMessage, Tuning.Profile.Failure);
                break;
        }
    }

    private void SetMessage(string message, Tarnholm.Platform.Color color)
    {
        // The text may be unset, or destroyed while a request was running; either way the message
        // is dropped and the outcome still stands in LastOutcome.
        if (messageText is not null && messageText.IsAlive)
        {
            messageText.Value = message;
            messageText.Color = color;
        }
    }

    private void SetInteractable(bool value)
    {
        // Guarded like the message text, since the finally block of Apply can run after the button
        // is gone.
        if (applyButton is not null && applyButton.IsAlive)
        {
            applyButton.Interactable = value;
        }
    }

    /// <summary>
    /// One entry of the downloaded list. JsonMapper fills the fields by name, so renaming one
    /// changes the document format that can be read.
    /// </summary>
    public sealed class Promo
    {
        public string? code;
        public int gold;
        public int gem;
        public int giftBox;
    }

    public sealed class PromoCollection
    {
        /// <summary>
        /// Both the list and its entries may be null: Redeem rejects a missing list, and Offers
        /// skips a missing entry.
        /// </summary>
        public Promo?[]? promos;
    }
}
