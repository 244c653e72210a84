using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tarnholm.Rules;

/// <summary>What an action is applied with besides the record: the clock, chance, the catalogue and the promo list.</summary>
public sealed record ActionContext(DateTime Now, IRandomSource Random, ItemCatalogue Catalogue, IReadOnlyList<PromoOffer> Promos);

/// <summary>
/// The meta-game's actions by name, as a store that is sent them applies them: one JSON object naming the action
/// and its arguments, for example {"action":"buyItem","item":3}. Each name runs the same rule the game's panels
/// call, so a server and the embedded store answer an action alike. An action that is unknown or whose arguments
/// are missing or out of range is refused as <see cref="Refusal.Unknown"/> and changes nothing.
/// </summary>
public static class RecordActions
{
    public const string FinishBattle = "finishBattle";
    public const string LeaveBattle = "leaveBattle";
    public const string LevelUp = "levelUp";
    public const string BuyItem = "buyItem";
    public const string BuyGold = "buyGold";
    public const string BuyGiftBox = "buyGiftBox";
    public const string BuyEnergy = "buyEnergy";
    public const string AdvertEnergy = "advertEnergy";
    public const string ClaimDaily = "claimDaily";
    public const string ClaimWeekly = "claimWeekly";
    public const string RedeemPromo = "redeemPromo";
    public const string SpendEnergy = "spendEnergy";
    public const string RegenerateEnergy = "regenerateEnergy";
    public const string Equip = "equip";
    public const string Unequip = "unequip";

    /// <summary>The longest promo code an action may carry.</summary>
    public const int MaxCodeLength = 64;

    /// <summary>The longest replay file name a finished battle may name.</summary>
    public const int MaxReplayLength = 120;

    internal static readonly JsonSerializerOptions Wire = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary>Every action name, in the order the game's menus come to them.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        FinishBattle, LeaveBattle, LevelUp, BuyItem, BuyGold, BuyGiftBox, BuyEnergy, AdvertEnergy, ClaimDaily,
        ClaimWeekly, RedeemPromo, SpendEnergy, RegenerateEnergy, Equip, Unequip,
    ];

    /// <summary>The action's name, or null when it names none.</summary>
    public static string? Name(JsonObject action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Text(action, "action", 32);
    }

    /// <summary>Applies <paramref name="action"/> to the record; the value is what it gave, as JSON.</summary>
    public static Ruling<JsonNode?> Apply(UserData record, JsonObject action, ActionContext context)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(context);
        return Text(action, "action", 32) switch
        {
            FinishBattle => Battle(action, context) is { } battle ? Json(BattleRules.Finish(record, battle)) : Unknown,
            LeaveBattle => Kind(action) is { } left ? Json(BattleRules.Finish(record, BattleResult.LeftEarly(left, context.Now) with
            {
                Seconds = Seconds(action) ?? 0,
                Placed = Int(action, "placed") is >= 0 and var placed ? placed : 0,
                Kills = Int(action, "kills") is >= 0 and var kills ? kills : 0,
            })) : Unknown,
            LevelUp => Json(LevelRules.CreditPending(record)),
            BuyItem => Int(action, "item") is { } item ? Json(ShopRules.BuyItem(record, item, context.Catalogue)) : Unknown,
            BuyGold => Int(action, "gold") is { } gold ? Json(ShopRules.BuyGold(record, gold)) : Unknown,
            BuyGiftBox => Int(action, "box") is { } box ? Json(ShopRules.BuyGiftBox(record, box, context.Random, context.Catalogue)) : Unknown,
            BuyEnergy or AdvertEnergy => Json(EnergyRules.Gift(record)),
            ClaimDaily => Json(CalendarRules.ClaimDaily(record, context.Now, context.Random, context.Catalogue)),
            ClaimWeekly => Int(action, "day") is { } day ? Json(CalendarRules.ClaimWeekly(record, day, context.Now, context.Random, context.Catalogue)) : Unknown,
            RedeemPromo => Text(action, "code", MaxCodeLength) is { } code ? Redeem(record, code, context) : Unknown,
            SpendEnergy => Json(EnergyRules.Spend(record)),
            RegenerateEnergy => Json(EnergyRules.Regenerate(record, context.Now)),
            Equip => Int(action, "slot") is { } slot && Int(action, "item") is { } id ? Json(InventoryRules.Equip(record, slot, id, context.Catalogue)) : Unknown,
            Unequip => Int(action, "slot") is { } emptied ? Json(InventoryRules.Unequip(record, emptied)) : Unknown,
            _ => Unknown,
        };
    }

    /// <summary>An action's JSON object: its name and arguments.</summary>
    public static JsonObject Of(string name, params (string Key, JsonNode? Value)[] arguments)
    {
        var action = new JsonObject { ["action"] = name };
        foreach (var (key, value) in arguments) action[key] = value;
        return action;
    }

    /// <summary>The action that credits a finished battle (or one left while it ran) as <paramref name="result"/> says.</summary>
    public static JsonObject Of(BattleResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var kind = result.Kind switch
        {
            BattleKind.Practice => "practice",
            BattleKind.Demo => "demo",
            _ => "ranked",
        };
        var seconds = double.IsFinite(result.Seconds) && result.Seconds >= 0 ? result.Seconds : 0;
        if (result.Left)
        {
            return Of(LeaveBattle, ("kind", kind), ("seconds", seconds), ("placed", result.Placed), ("kills", result.Kills));
        }

        var action = Of(FinishBattle, ("won", result.Won), ("cp", result.Cp), ("kind", kind), ("seconds", seconds), ("placed", result.Placed), ("kills", result.Kills));
        if (result.Replay is { } replay) action["replay"] = replay;
        return action;
    }

    private static Ruling<JsonNode?> Unknown => Ruling.Refused<JsonNode?>(Refusal.Unknown);

    private static Ruling<JsonNode?> Redeem(UserData record, string code, ActionContext context) =>
        PromoRules.Find(context.Promos, code) is { } offer
            ? Json(PromoRules.Redeem(record, offer, code, context.Random, context.Catalogue))
            : Unknown;

    // What a battle's client may claim is bounded by the rules: a win makes 15 to 45 CP, a loss −45 to −15.
    private static BattleResult? Battle(JsonObject action, ActionContext context)
    {
        if (action["won"] is not JsonValue wonValue || !wonValue.TryGetValue(out bool won)) return null;
        if (Kind(action) is not { } kind || Int(action, "cp") is not { } cp) return null;
        var (least, most) = won
            ? (BattleRules.WinCp(0), BattleRules.WinCp(RulesTuning.Battle.KingHealth))
            : (BattleRules.LoseCp(RulesTuning.Battle.KingHealth), BattleRules.LoseCp(0));
        if (cp < least || cp > most) return null;
        var replay = Text(action, "replay", MaxReplayLength);
        return new BattleResult(won, cp, kind, context.Now)
        {
            Seconds = Seconds(action) ?? 0,
            Placed = Int(action, "placed") is >= 0 and var placed ? placed : 0,
            Kills = Int(action, "kills") is >= 0 and var kills ? kills : 0,
            Replay = Contract.PlainFileName.IsValid(replay) ? replay : null,
        };
    }

    private static BattleKind? Kind(JsonObject action) => Text(action, "kind", 16) switch
    {
        "ranked" => BattleKind.Ranked,
        "practice" => BattleKind.Practice,
        "demo" => BattleKind.Demo,
        _ => null,
    };

    private static double? Seconds(JsonObject action) =>
        action["seconds"] is JsonValue v && v.TryGetValue(out double s) && double.IsFinite(s) && s >= 0 ? s : null;

    private static int? Int(JsonObject action, string key) =>
        action[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : null;

    private static string? Text(JsonObject action, string key, int longest) =>
        action[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } s && s.Length <= longest ? s : null;

    private static Ruling<JsonNode?> Json<T>(Ruling<T> ruling) =>
        new(ruling.Refusal, ruling.Accepted ? JsonSerializer.SerializeToNode(ruling.Value, Wire) : null);
}
