using Tarnholm.Game.Economy;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Tests.Economy;

public class PromoTests
{
    /// <summary>
    /// Each entry carries one case: a repeated code whose first entry counts, a box, a reward of
    /// nothing, a missing giftBox key, a box number out of range and a negative gold amount.
    /// </summary>
    private const string Document = """
        { "promos": [
            { "code": "WELCOME", "gold": 500, "gem": 5, "giftBox": -1 },
            { "code": "WELCOME", "gold": 99999, "gem": 999, "giftBox": -1 },
            { "code": "BOX", "gold": 10, "gem": 0, "giftBox": 1 },
            { "code": "NOTHING", "gold": 0, "gem": 0, "giftBox": -1 },
            { "code": "NOBOXKEY", "gold": 1, "gem": 1 },
            { "code": "WRONGBOX", "gold": 300, "gem": 2, "giftBox": 7 },
            { "code": "NEGATIVE", "gold": -1000, "gem": 3, "giftBox": -1 }
        ] }
        """;

    /// <summary>
    /// An empty body writes no file, which suits the tests that pass a server address. The address
    /// is set before any attempt starts, because pressing the button is what triggers the download.
    /// </summary>
    private static PromoCode Panel(EconomyWorld e, string body, string url = "file:promos.json")
    {
        if (body.Length > 0)
        {
            File.WriteAllText(Path.Combine(e.P.Folder, "promos.json"), body);
        }

        var promo = e.Run(() => PromoPanel.Build(e.World.CreateObject("PromoRoot").Transform));
        promo.promoURL = url;
        e.World.Step();
        return promo;
    }

    /// <summary>
    /// The attempt runs over several frames, so the result is read only once IsApplying has
    /// cleared. The button check sits here so that every outcome, including failures, proves that
    /// the player can try again.
    /// </summary>
    private static PromoOutcome? Apply(EconomyWorld e, PromoCode promo, string code)
    {
        e.Run(() => promo.inputPromoCode!.SetTextWithoutNotify(code));
        e.Run(promo.ApplyButton);
        e.P.StepUntil(() => !promo.IsApplying);
        Assert.True(promo.applyButton!.Interactable);
        return promo.LastOutcome;
    }

    [Fact]
    public void Enter_in_the_code_field_applies_the_code()
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, Document);

        e.Type(promo.inputPromoCode!, "WELCOME");
        e.Tap(Key.Enter);
        e.P.StepUntil(() => promo.LastOutcome is not null && !promo.IsApplying);
        Assert.Equal(PromoOutcome.Received, promo.LastOutcome);
        Assert.Equal(PromoCode.ReceivedMessage, promo.messageText!.Value);
    }

    /// <summary>
    /// Codes match exactly, including case and spaces. WELCOME gives 100 + 500 = 600 gold from its
    /// first entry. For NEGATIVE the gold amount is ignored, so the balance stays at 100 while its
    /// 3 gems are still paid.
    /// </summary>
    [Theory]
    [InlineData("WELCOME", PromoOutcome.Received, 600, 5)]
    [InlineData("welcome", PromoOutcome.Invalid, 100, 0)]
    [InlineData(" WELCOME", PromoOutcome.Invalid, 100, 0)]
    [InlineData("WELCOME ", PromoOutcome.Invalid, 100, 0)]
    [InlineData("NOTHING", PromoOutcome.Received, 100, 0)]
    [InlineData("NEGATIVE", PromoOutcome.Received, 100, 3)]
    [InlineData("", PromoOutcome.Invalid, 100, 0)]
    public void A_code_pays_its_first_entry_exactly_once(string code, PromoOutcome outcome, int gold, int gems)
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, Document);

        Assert.Equal(outcome, Apply(e, promo, code));
        if (outcome == PromoOutcome.Received)
        {
            Assert.Equal(PromoCode.ReceivedMessage, promo.messageText!.Value);
            // The repeat runs before the balances are read below, so a second payment would show
            // up there. A code worth nothing is also marked as used.
            Assert.Equal(PromoOutcome.AlreadyUsed, Apply(e, promo, code));
            Assert.Equal(PromoCode.UsedMessage, promo.messageText.Value);
        }

        var stored = e.Reloaded();
        Assert.Equal(gold, stored.gold);
        Assert.Equal(gems, stored.gem);
        Assert.Equal(outcome == PromoOutcome.Received, stored.usedPromo.Contains(code));
        Assert.Equal(-1, e.Gift.LastTier);
    }

    [Theory]
    [InlineData("GOOD\u0000")]
    [InlineData("GOOD\u200B")]
    [InlineData("GO\u202EOD")]
    [InlineData("GOOD\uFEFF")]
    [InlineData("GOOD\u0007")]
    public void A_lookalike_of_a_code_with_a_character_that_does_not_show_pays_nothing_even_when_listed(string lookalike)
    {
        using var e = new EconomyWorld();
        // The list names the lookalike as well, as a careless or hostile list might: it is refused all the same.
        var promo = Panel(e, $$"""{ "promos": [ { "code": "GOOD", "gold": 50, "gem": 0, "giftBox": -1 }, { "code": "{{System.Text.Json.JsonEncodedText.Encode(lookalike)}}", "gold": 70, "gem": 0, "giftBox": -1 } ] }""");

        Assert.Equal(PromoOutcome.Received, Apply(e, promo, "GOOD"));
        Assert.Equal(PromoOutcome.Invalid, Apply(e, promo, lookalike));

        Assert.Equal(PromoCode.InvalidMessage, promo.messageText!.Value);
        var stored = e.Reloaded();
        Assert.Equal(150, stored.gold);
        Assert.Equal(["GOOD"], stored.usedPromo);
    }

    /// <summary>
    /// A missing giftBox key is read as box 0, so such an entry opens the first box. Only -1 or an
    /// unknown number opens none.
    /// </summary>
    [Theory]
    [InlineData("BOX", 1)]
    [InlineData("NOBOXKEY", 0)]
    public void A_code_with_a_box_opens_it_after_paying_gold_and_gems_in_the_same_update(string code, int box)
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, Document);

        Assert.Equal(PromoOutcome.Received, Apply(e, promo, code));

        Assert.Equal(box, e.Gift.LastTier);
        var reward = e.Gift.LastReward!.Value;
        var stored = e.Reloaded();
        // The entry's own gold is added to the starting 100: 110 for BOX and 101 for NOBOXKEY.
        // Gold won from the box comes on top, which is why the drawn reward is consulted.
        var baseGold = code == "BOX" ? 110 : 101;
        Assert.Equal(baseGold + (reward.Kind == GiftRewardKind.Gold ? reward.Amount : 0), stored.gold);
        Assert.Contains(code, stored.usedPromo);
    }

    [Fact]
    public void An_unknown_box_number_is_no_box_but_the_code_still_pays_its_gold_and_gems()
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, Document);

        // The bad box number does not cancel the rest of the entry: 100 + 300 = 400 gold and 2
        // gems are stored, and the number is written to the log.
        Assert.Equal(PromoOutcome.Received, Apply(e, promo, "WRONGBOX"));

        Assert.Equal(-1, e.Gift.LastTier);
        var stored = e.Reloaded();
        Assert.Equal(400, stored.gold);
        Assert.Equal(2, stored.gem);
        Assert.Contains(e.Log.Entries, l => l.Message.Contains("gift box 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bodies fail in different ways: no JSON at all, a null document, a missing list, text
    /// where a number belongs, and an array in place of the object. None may pay even in part or
    /// mark the code as used.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("null")]
    [InlineData("{ \"other\": 1 }")]
    [InlineData("{ \"promos\": [ { \"code\": \"WELCOME\", \"gold\": \"lots\" } ] }")]
    [InlineData("[1, 2, 3]")]
    public void A_malformed_document_pays_nothing_is_reported_and_frees_the_button(string body)
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, body);

        Assert.Equal(PromoOutcome.Unreadable, Apply(e, promo, "WELCOME"));

        Assert.Equal(PromoCode.UnreadableMessage, promo.messageText!.Value);
        var stored = e.Reloaded();
        Assert.Equal(100, stored.gold);
        Assert.Empty(stored.usedPromo);
    }

    [Theory]
    [InlineData("trickle")]
    [InlineData("silent")]
    public void A_server_that_trickles_or_never_answers_ends_in_the_failure_text_within_the_deadline_and_frees_the_button(string server)
    {
        using var e = new EconomyWorld(settings: new Dictionary<string, string> { [Platform.Services.SettingKeys.WebTimeoutSeconds] = "1" });
        using var slow = server == "trickle" ? Platform.Tests.Web.OneShotHttpServer.Trickling(Document) : new Platform.Tests.Web.OneShotHttpServer(null);
        var promo = Panel(e, "", slow.Url);

        Assert.Equal(PromoOutcome.Unreachable, Apply(e, promo, "WELCOME"));

        Assert.Equal(PromoCode.UnreachableMessage, promo.messageText!.Value);
        Assert.Equal(100, e.Reloaded().gold);
    }

    [Fact]
    public void A_document_with_a_byte_order_mark_over_http_pays_like_the_same_file()
    {
        using var e = new EconomyWorld();
        // The three leading bytes are the UTF-8 byte order mark. It is not part of JSON, so it has
        // to be dropped before the text is parsed, or the document would count as unreadable.
        using var server = Platform.Tests.Web.OneShotHttpServer.Bytes([0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Document)]);
        var promo = Panel(e, "", server.Url);

        Assert.Equal(PromoOutcome.Received, Apply(e, promo, "WELCOME"));
        Assert.Equal(600, e.Reloaded().gold);
    }

    [Fact]
    public void An_empty_list_makes_every_code_invalid()
    {
        using var e = new EconomyWorld();
        // An empty list is a readable document, so the outcome is Invalid and not Unreadable.
        var promo = Panel(e, "{ \"promos\": [] }");
        Assert.Equal(PromoOutcome.Invalid, Apply(e, promo, "WELCOME"));
        Assert.Equal(PromoCode.InvalidMessage, promo.messageText!.Value);
    }

    [Fact]
    public void A_failed_download_after_a_success_does_not_read_as_success()
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, Document);
        Assert.Equal(PromoOutcome.Received, Apply(e, promo, "WELCOME"));

        // Without the file the next download fails. The earlier success must not linger in the
        // outcome, text or colour, and NOTHING must stay unused so that it can still be redeemed
        // later.
        File.Delete(Path.Combine(e.P.Folder, "promos.json"));
        Assert.Equal(PromoOutcome.Unreachable, Apply(e, promo, "NOTHING"));

        Assert.Equal(PromoCode.UnreachableMessage, promo.messageText!.Value);
        Assert.Equal(Tuning.Profile.Failure, promo.messageText.Color);
        Assert.DoesNotContain("NOTHING", e.Reloaded().usedPromo);
    }

    [Fact]
    public void The_document_is_downloaded_again_on_every_attempt()
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, "{ \"promos\": [] }");
        Assert.Equal(PromoOutcome.Invalid, Apply(e, promo, "WELCOME"));

        // A list kept from the first attempt would still be empty and give Invalid again. Only a
        // fresh download finds WELCOME.
        File.WriteAllText(Path.Combine(e.P.Folder, "promos.json"), Document);
        Assert.Equal(PromoOutcome.Received, Apply(e, promo, "WELCOME"));
    }

    [Fact]
    public void Showing_the_panel_again_clears_the_code_and_the_message()
    {
        using var e = new EconomyWorld();
        var promo = Panel(e, Document);
        Apply(e, promo, "WELCOME");

        // Hiding and showing the object is the only thing done between the redeemed code and the
        // checks, so the reset must hang on that change of state.
        e.Run(() =>
        {
            promo.GameObject.SetActive(false);
            promo.GameObject.SetActive(true);
        });

        Assert.Equal("", promo.inputPromoCode!.Text);
        Assert.Equal("", promo.messageText!.Value);
    }

    [Fact]
    public void The_shipped_sample_document_is_a_valid_promo_list()
    {
        // The five steps up lead from the build output folder, such as bin/Debug and a framework
        // folder, through the test project and the tests folder to the repository root. A
        // different output depth would break this path.
        var sample = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Tarnholm", "promos.json");
        using var e = new EconomyWorld();
        var promo = Panel(e, File.ReadAllText(sample));
        Assert.Equal(PromoOutcome.Received, Apply(e, promo, "TARNHOLM"));
        Assert.Equal(PromoOutcome.AlreadyUsed, Apply(e, promo, "TARNHOLM"));
    }
}
