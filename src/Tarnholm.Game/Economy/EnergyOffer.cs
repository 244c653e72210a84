using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The shop's energy offer says when the energy is already full and does not offer the advert then: the advert
/// pays one energy only below the cap, so watching it at the cap would earn nothing.
/// </summary>
public sealed class EnergyOffer : Component, ILateUpdatable
{
    public const string OfferText = "Watch a short advert for one more energy.";
    public const string FullText = "Your energy is full.";

    public Button watch = null!;
    public Text note = null!;

    /// <summary>Whether the offer shows as full (the advert button off).</summary>
    public bool Full { get; private set; }

    protected override void Start() => LateUpdate();

    public void LateUpdate()
    {
        var db = Require<DatabaseManager>();
        if (!db.IsRecordLoaded) return;
        var full = db.Energy >= DatabaseManager.EnergyCap(db.LevelNumber);
        if (full == Full && watch.Interactable != full) return;
        Full = full;
        watch.Interactable = !full;
        note.Value = full ? FullText : OfferText;
    }
}
