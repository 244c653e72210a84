using System.Text.Json.Nodes;

namespace Tarnholm.Rules.Tests;

public class RecordActionsTests
{
    private static readonly ActionContext Context = new(Records.Now, new ScriptedRandom(0.5f, 250), ItemCatalogue.Standard, [new("TARNHOLM", 5000, 25, -1)]);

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
        var action = RecordActions.Of(RecordActions.FinishBattle, ("won", won), ("cp", cp), ("kind", "ranked"), ("replay", "../../etc/passwd"));

        Assert.True(RecordActions.Apply(record, action, Context).Accepted);
        Assert.Null(Assert.Single(record.history).Replay);
    }
}
