/*
 * Checks how a JSON action is read and applied to a player record, in memory and without a server.
 * Each test builds records with Records.With, takes an action as raw JSON or from
 * RecordActions.Of, runs RecordActions.Apply on it and compares refusals, history or the whole
 * record as text. Apply changes the record it is given, so a comparison needs a text taken
 * beforehand or a second, equal record. The last test goes the other way and reads an answer's
 * text back through ActionAnswer into a typed ruling.
 */
using System.Text.Json.Nodes;

namespace Tarnholm.Rules.Tests;

public class RecordActionsTests
{
    /// <summary>
    /// The scripted random source in here is shared by the tests and gives its draws once, so a
    /// test whose action draws must bring its own source, as the gift box test does using a with
    /// expression.
    /// </summary>
    private static readonly ActionContext Context = new(Records.Now, new ScriptedRandom(0.5f, 250), ItemCatalogue.Standard, [new("TARNHOLM", 5000, 25, -1)]);

    /// <summary>
    /// The CP cases lie one step outside what the next test accepts: 46 and 14 for a win, -14 for a
    /// loss. The last case has no action name at all.
    /// </summary>
    [Theory]
    [InlineData("""{"action":"buyItem"}""")]
    [InlineData("""{"action":"buyItem","item":"3"}""")]
    [InlineData("""{"action":"buyItem","item":3.5}""")]
    [InlineData("""{"action":"buyGold","gold":null}""")]
    [InlineData("""{"action":"equip","slot":2}""")]
    [InlineData("""{"action":"claimWeekly","day":true}""")]
    [InlineData("""{"action":"redeemPromo","code":""}""")]
    [InlineData("""{"action":"redeemPromo","code":"NOSUCHCODE"}""")]
    [InlineData("""{"action":"finishBattle","won":true,"cp":46,"kind":"ranked"}""")]
    [InlineData("""{"action":"finishBattle","won":true,"cp":14,"kind":"ranked"}""")]
    [InlineData("""{"action":"finishBattle","won":false,"cp":-14,"kind":"ranked"}""")]
    [InlineData("""{"action":"finishBattle","won":"yes","cp":20,"kind":"ranked"}""")]
    [InlineData("""{"action":"finishBattle","won":true,"cp":20,"kind":"tournament"}""")]
    [InlineData("""{"action":"leaveBattle"}""")]
    [InlineData("""{"action":"setGold","gold":2000000000}""")]
    [InlineData("""{"gold":2000000000}""")]
    public void An_action_with_unknown_or_forged_arguments_is_refused_and_changes_nothing(string json)
    {
        // Plenty of gold and gems, so a shortage cannot be what refuses a purchase.
        var record = Records.With(r => (r.gold, r.gem) = (1000000, 1000));
        var before = Records.Text(record);

        var ruling = RecordActions.Apply(record, (JsonObject)JsonNode.Parse(json)!, Context);

        Assert.Equal(Refusal.Unknown, ruling.Refusal);
        Assert.Equal(before, Records.Text(record));
    }

    [Theory]
    [InlineData(true, 15)]
    [InlineData(true, 45)]
    [InlineData(false, -15)]
    [InlineData(false, -45)]
    public void A_battle_may_claim_the_cp_a_king_between_empty_and_full_health_gives(bool won, int cp)
    {
        var record = Records.With(_ => { });
        // A replay name that climbs out of its folder does not refuse the battle: it is credited,
        // and its history entry keeps no replay.
        var action = RecordActions.Of(RecordActions.FinishBattle, ("won", won), ("cp", cp), ("kind", "ranked"), ("replay", "../../etc/passwd"));

        Assert.True(RecordActions.Apply(record, action, Context).Accepted);
        Assert.Null(Assert.Single(record.history).Replay);
    }

    public static TheoryData<string> Battles() => [.. BattleCases.Keys];

    private static readonly Dictionary<string, BattleResult> BattleCases = new()
    {
        ["a ranked win with its replay"] = new(true, 33, BattleKind.Ranked, Records.Now) { Seconds = 95.5, Placed = 7, Kills = 4, Replay = "battle-1.replay" },
        ["a ranked loss"] = new(false, -20, BattleKind.Ranked, Records.Now) { Seconds = 40, Placed = 3, Kills = 1 },
        ["a battle left while it ran"] = BattleResult.LeftEarly(BattleKind.Ranked, Records.Now) with { Seconds = 12, Placed = 2 },
        ["a demonstration"] = new(true, 25, BattleKind.Demo, Records.Now),
        ["a practice battle"] = new(true, 25, BattleKind.Practice, Records.Now),
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_battle_sent_as_its_action_credits_what_the_rule_credits_in_the_game(string name)
    {
        var result = BattleCases[name];
        var byRule = Records.With(r => (r.rank.cp, r.level.xp) = (90, 95));
        var byAction = Records.With(r => (r.rank.cp, r.level.xp) = (90, 95));

        // One record takes the rule directly and the other the same battle as JSON. A field lost
        // on the way through RecordActions.Of would show as a difference between the two texts.
        var ruled = BattleRules.Finish(byRule, result);
        var sent = RecordActions.Apply(byAction, RecordActions.Of(result), Context);

        Assert.Equal(ruled.Refusal, sent.Refusal);
        Assert.Equal(Records.Text(byRule), Records.Text(byAction));
    }

    [Fact]
    public void A_servers_answer_reads_back_as_the_ruling_the_game_would_have_made()
    {
        var record = Records.With(r => r.gem = 50);
        // BoxOf repeats this purchase on an equal record with an equal script, so the expected
        // reward comes from the rule and not from a number written here.
        var applied = RecordActions.Apply(record, RecordActions.Of(RecordActions.BuyGiftBox, ("box", 1)), Context with { Random = new ScriptedRandom(0.5f, 250) });
        var answer = new JsonObject { ["refusal"] = "none", ["outcome"] = applied.Value, ["record"] = RecordWriter.Document(record), ["time"] = "2026-05-04T12:00:00.25" }.ToJsonString();

        Assert.True(ActionAnswer.TryParse(answer, out var read));
        Assert.Equal(BoxOf(Records.With(r => r.gem = 50)), read!.Ruling<GiftReward>().Value);
        Assert.Equal(Records.Now.AddMilliseconds(250), read.Time);
        // If this text did not parse, the fallback None would differ from ShortOfGems and fail the
        // assert.
        Assert.Equal(Refusal.ShortOfGems, ActionAnswer.TryParse("""{"refusal":"shortOfGems","outcome":null,"record":{}}""", out var refused) ? refused!.Ruling<GiftReward>().Refusal : Refusal.None);
        // A refusal of "7" must fail too, although Enum.TryParse on its own accepts numeric text.
        foreach (var bad in new[] { "not json", """{"refusal":"none"}""", """{"refusal":"bribed","record":{}}""", """{"refusal":"7","record":{}}""" })
        {
            Assert.False(ActionAnswer.TryParse(bad, out _), bad);
        }
    }

    private static GiftReward BoxOf(UserData record) => ShopRules.BuyGiftBox(record, 1, new ScriptedRandom(0.5f, 250), ItemCatalogue.Standard).Value;
}
