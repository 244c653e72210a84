using System.Text.Json;
using Tarnholm.Rules;

namespace Tarnholm.Server;

/// <summary>
/// The promo codes the server honours: the same document the game downloads ({"promos":[{"code","gold","gem",
/// "giftBox"}]}), read afresh for every redemption from the file in the PromoFile setting, so a change to it
/// counts at once. Without the setting, or with a file that cannot be read, no code is valid (and it is logged).
/// </summary>
internal sealed class PromoList(Microsoft.Extensions.Options.IOptions<ServerSettings> options, ILogger<PromoList> log)
{
    private static readonly JsonSerializerOptions Document = new() { PropertyNameCaseInsensitive = false, IncludeFields = true };

    public IReadOnlyList<PromoOffer> Offers()
    {
        var file = options.Value.PromoFile;
        if (string.IsNullOrWhiteSpace(file))
        {
            return [];
        }

        try
        {
            using var stream = File.OpenRead(file);
            var parsed = JsonSerializer.Deserialize<PromoDocument>(stream, Document);
            var offers = new List<PromoOffer>();
            foreach (var promo in parsed?.promos ?? [])
            {
                if (promo is not null) offers.Add(new PromoOffer(promo.code, promo.gold, promo.gem, promo.giftBox));
            }

            return offers;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.LogError("The promo file cannot be read: {Error}", ex.Message);
            return [];
        }
    }

    private sealed class PromoDocument
    {
        public PromoEntry?[]? promos { get; set; }
    }

    private sealed class PromoEntry
    {
        public string? code { get; set; }
        public int gold { get; set; }
        public int gem { get; set; }
        public int giftBox { get; set; }
    }
}
