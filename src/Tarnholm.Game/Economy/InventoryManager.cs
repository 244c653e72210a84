/*
 * Keeps the inventory screen in step with the player's record, with ItemsSet as the one method
 * that redraws it. Start picks slot 0, and a click on a listed item comes back through
 * InventoryButtonHandler to ItemSet. ItemSet and ItemClose both apply their change to the record
 * first, then call ItemsSet to read it again, and last have the slot's PieceItemManager update its
 * weapon. currentIndex carries the chosen slot between these calls.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The "Inventory" scene's controller: one slot per piece kind, the owned items that fit the chosen slot with
/// their counts, equipping and removing, and the chosen piece shown wearing its weapon. Every change is written
/// to the record as it happens.
/// </summary>
public sealed class InventoryManager : Component
{
    public Items? items;
    public RectTransform[] itemsTransform = [];
    /// <summary>
    /// Indexed by slot, as pieces is; either may be shorter than Items.SlotCount, so each access is
    /// checked against its own length.
    /// </summary>
    public Image[] pieceButtonTransforms = [];
    public RectTransform? ok;
    public GameObject[] pieces = [];
    public Image? weaponImage;
    public Text? weaponName;

    /// <summary>Shown only while the chosen kind has a weapon to take off.</summary>
    public GameObject? removeButton;

    /// <summary>Shown when the chosen slot has nothing in the bag to equip.</summary>
    public GameObject? emptyHint;
    /// <summary>
    /// -1 until a slot is first chosen; ItemsSet stores only indexes below Items.SlotCount.
    /// </summary>
    public int currentIndex = -1;
    public Color pieceuttonColor = Tuning.Economy.ChosenSlotTint;

    public static InventoryManager instance => World.Current.Require<InventoryManager>("InventoryManager.instance");

    /// <summary>
    /// Selects slot i and redraws all that depends on it; an index outside the slots changes
    /// nothing.
    /// </summary>
    public void ItemsSet(int i)
    {
        if ((uint)i >= (uint)Items.SlotCount)
        {
            return;
        }

        // The old slot is cleared before the new one is marked. When a slot is redrawn after
        // equipping, both are the same, and the reverse order would leave it untinted and its
        // piece hidden.
        if (currentIndex != -1)
        {
            if (currentIndex < pieceButtonTransforms.Length)
            {
                pieceButtonTransforms[currentIndex].Color = Color.White;
            }

            if (currentIndex < pieces.Length)
            {
                pieces[currentIndex].SetActive(false);
            }
        }

        if (i < pieceButtonTransforms.Length)
        {
            pieceButtonTransforms[i].Color = pieceuttonColor;
        }

        if (i < pieces.Length)
        {
            pieces[i].SetActive(true);
        }

        currentIndex = i;
        MoveMarker(i);

        var record = Require<DatabaseManager>();
        var catalogue = items?.itemList ?? Items.Current(World);
        var equipped = record.WeaponGet(i);
        if (weaponImage is not null)
        {
            // The unsigned cast rejects negative ids too: -1 becomes 4294967295, which is beyond
            // any catalogue length, so the slot counts as empty.
            var has = (uint)equipped < (uint)catalogue.Length;
            weaponImage.Icon = has ? catalogue[equipped].sprite : IconId.None;
            weaponImage.Color = (has ? Items.TierColor(equipped) : Color.White).WithAlpha(has ? 1f : 0f);
            if (weaponName is not null)
            {
                weaponName.Value = has ? catalogue[equipped].name : "Nothing equipped";
            }
            removeButton?.SetActive(has);
        }

        var type = Items.SlotType(i);
        // j counts the buttons filled so far. With two buttons and matching ids 3, 7 and 9, ids 3
        // and 7 are listed and 9 is left out.
        var j = 0;
        for (var id = 0; id < catalogue.Length && j < itemsTransform.Length; id++)
        {
            var count = record.ItemCountGet(id);
            if (count < 1 || catalogue[id].itemType != type)
            {
                continue;
            }

            var button = itemsTransform[j++];
            var t = button.Transform;
            if (t.ChildCount > 1)
            {
                if (t.GetChild(0).GameObject.GetComponent<Image>() is { } icon)
                {
                    icon.Icon = catalogue[id].sprite;
                    icon.Color = Items.TierColor(id);
                }

                if (t.GetChild(1).GameObject.GetComponent<Text>() is { } text)
                {
                    text.Value = count.ToString(CultureInfo.InvariantCulture);
                }
            }

            // Buttons are reused between slots, so each must be bound again to the item it now
            // shows, or a click would equip the earlier one.
            button.GameObject.GetComponent<InventoryButtonHandler>()?.SetIndex(i, id);
            button.GameObject.SetActive(true);
        }

        emptyHint?.SetActive(j == 0);
        // Carries on from the first unfilled button, hiding those left from a longer list.
        for (; j < itemsTransform.Length; j++)
        {
            itemsTransform[j].GameObject.SetActive(false);
        }
    }

    public void ItemSet(int index, int id)
    {
        MenuSounds.Play(World, AudioCallers.takeItem);
        Require<DatabaseManager>().Apply(RecordActions.Of(RecordActions.Equip, ("slot", index), ("item", id)), d => InventoryRules.Equip(d, index, id, RuleInputs.Catalogue(World)));
        ItemsSet(index);
        Holder(index)?.WeaponActivate();
    }

    public void ItemClose()
    {
        if (currentIndex < 0)
        {
            return;
        }

        ClickSound();
        // The lambda captures this copy, so the slot it clears cannot shift with currentIndex.
        var slot = currentIndex;
        Require<DatabaseManager>().Apply(RecordActions.Of(RecordActions.Unequip, ("slot", slot)), d => InventoryRules.Unequip(d, slot));
        ItemsSet(slot);
        Holder(slot)?.WeaponActivate();
    }

    public void Menu()
    {
        ClickSound();
        Require<LoadingPanel>().LoadScene(AuthenticationManager.MenuScene, 0);
    }

    public void ClickSound() => MenuSounds.Click(World);

    protected override void Awake() => ClaimSingle<InventoryManager>();

    protected override void Start()
    {
        ItemsSet(0);
        GameServices.Of(World).Analytics.LogEvent(AnalyticsEvents.ScreenView, AnalyticsParameter.Of("Inventory", ""));
    }

    protected override void OnDestroy() => World.Unregister(this);

    /// <summary>
    /// The search includes inactive objects, so a hidden holder is found too; a slot without a
    /// piece gives null, which callers skip.
    /// </summary>
    private PieceItemManager? Holder(int slot) =>
        (uint)slot < (uint)pieces.Length ? pieces[slot].GetComponentInChildren<PieceItemManager>(includeInactive: true) : null;

    // The marker keeps its place on screen when it moves to the new button, then slides under it.
    private void MoveMarker(int slot)
    {
        if (ok is null || (uint)slot >= (uint)pieceButtonTransforms.Length)
        {
            return;
        }

        var target = pieceButtonTransforms[slot].Rect();
        // Must be read before SetParent, which moves the marker.
        var before = ok.GetCanvasRect().Center;
        ok.Transform.SetParent(target.Transform, worldPositionStays: false);
        ok.AnchorMin = ok.AnchorMax = ok.Pivot = new Vector2(0.5f, 0.5f);
        var parentCentre = target.GetCanvasRect().Center;
        // With anchors and pivot centred, the offset is the distance between centres: from (300,
        // 100) to a button at (200, 100) it starts at (100, 0).
        ok.AnchoredPosition = before - parentCentre;
        // Ends a slide still running from an earlier choice, which would pull the marker against
        // the new one.
        World.Tweens.Kill(ok);
        ok.DOAnchorPos(Tuning.Economy.InventoryMarkerOffset, Tuning.Economy.InventoryMarkerSeconds).SetUpdate(true);
    }
}
