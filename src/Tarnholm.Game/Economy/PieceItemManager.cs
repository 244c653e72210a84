using System.Numerics;
using Tarnholm.Game.Profile;
using Tarnholm.Platform;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Economy;

/// <summary>
/// The weapon holder of a piece model: it carries the models of every item its slot can wear and shows exactly
/// the one equipped on that slot (none when the slot is empty). Looks only; no stat depends on it.
/// </summary>
public sealed class PieceItemManager : Component
{
    public const string TrimSuffix = MeshNames.TrimSuffix;

    /// <summary>The slot (piece kind) this model wears weapons for.</summary>
    public int id;

    public GameObject[] weapons = [];

    /// <summary>Gives a piece model of kind <paramref name="kind"/> its weapon holder and the models of every item that fits.</summary>
    public static PieceItemManager Attach(GameObject model, int kind)
    {
        ArgumentNullException.ThrowIfNull(model);
        var holder = model.AddComponent<PieceItemManager>();
        holder.id = kind;
        var type = Items.SlotType(kind);
        var catalogue = Items.Catalogue;
        var list = new List<GameObject>(8);
        for (var item = 0; item < catalogue.Length; item++)
        {
            if (catalogue[item].itemType != type)
            {
                continue;
            }

            list.Add(WeaponModel(model, item, kind));
        }

        holder.weapons = [.. list];
        return holder;
    }

    public void WeaponActivate()
    {
        var equipped = Require<DatabaseManager>().WeaponGet(id);
        foreach (var weapon in weapons)
        {
            weapon.SetActive(weapon.GetComponent<Weapon>()?.id == equipped && equipped != Tuning.Profile.NoWeapon);
        }
    }

    protected override void OnEnable() => WeaponActivate();

    private static GameObject WeaponModel(GameObject model, int item, int kind)
    {
        var obj = new GameObject(model.World, Items.MeshName(item), model.Transform);
        obj.AddComponent<Weapon>().id = item;
        var (position, rotation) = Mount(kind, Items.Catalogue[item].sprite);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        var tier = Items.Tier(item);
        var main = obj.AddComponent<MeshRenderer>();
        main.Mesh = Items.MeshName(item);
        main.Material = MainMaterial(Items.Catalogue[item].sprite, tier);
        var trimObject = new GameObject(model.World, MeshNames.WeaponTrim(item), obj.Transform);
        var trim = trimObject.AddComponent<MeshRenderer>();
        trim.Mesh = MeshNames.WeaponTrim(item);
        trim.Material = TrimMaterial(tier);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Where a weapon sits on a piece model, in the model's own units: beside the piece, or on the horse.</summary>
    private static (Vector3 Position, Quaternion Rotation) Mount(int kind, IconId sprite) => kind switch
    {
        // The Knight's gear: barding across the chest, the saddle on the plinth behind the neck.
        1 when sprite == UiIcons.Saddle => (new Vector3(0f, 0.86f, -0.62f), Quaternion.Identity),
        1 => (new Vector3(0f, 1.35f, 0.1f), Quaternion.Identity),
        0 => (new Vector3(1.3f, 0.8f, 0.45f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, -0.18f)),
        5 => (new Vector3(1.5f, 0.8f, 0.45f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, -0.18f)),
        3 => (new Vector3(-1.6f, 0.8f, 0.35f), Quaternion.CreateFromYawPitchRoll(-0.5f, 0f, 0.12f)),
        _ => (new Vector3(-1.3f, 0.8f, 0.35f), Quaternion.CreateFromYawPitchRoll(-0.5f, 0f, 0.12f)),
    };

    private static Material MainMaterial(IconId sprite, int tier)
    {
        var wooden = sprite == UiIcons.Bow || sprite == UiIcons.Staff || sprite == UiIcons.Crossbow || sprite == UiIcons.Saddle;
        var color = (wooden, tier) switch
        {
            (true, 0) => new Color(0.5f, 0.33f, 0.2f),
            (true, 1) => new Color(0.22f, 0.3f, 0.55f),
            (true, _) => new Color(0.42f, 0.2f, 0.6f),
            (false, 0) => new Color(0.74f, 0.76f, 0.8f),
            (false, 1) => new Color(0.5f, 0.68f, 1f),
            _ => new Color(0.78f, 0.55f, 1f),
        };
        var material = new Material(color, wooden ? 0.2f : 0.8f, wooden ? 12f : 48f);
        if (tier == 2)
        {
            material.Emission = new Color(0.16f, 0.06f, 0.26f);
        }

        return material;
    }

    private static Material TrimMaterial(int tier)
    {
        var material = tier == 0
            ? new Material(new Color(0.45f, 0.45f, 0.48f), 0.6f, 32f)
            : new Material(new Color(1f, 0.78f, 0.3f), 0.9f, 64f);
        if (tier == 2)
        {
            material.Emission = new Color(0.3f, 0.2f, 0.05f);
        }

        return material;
    }
}
