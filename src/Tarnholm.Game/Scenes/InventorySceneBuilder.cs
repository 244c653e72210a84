using System.Numerics;
using Tarnholm.Game.Economy;
using Tarnholm.Platform;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Transform = Tarnholm.Platform.Scene.Transform;

namespace Tarnholm.Game.Scenes;

/// <summary>
/// Puts the "Inventory" scene together: a turning piece on a plinth for each slot (one shown at a time), the slot
/// buttons, the equipped weapon with its remove button, and the grid of owned items that fit the chosen slot.
/// </summary>
public static class InventorySceneBuilder
{
    public const string SceneName = "Inventory";

    private const int GridButtons = 10;

    public static InventoryManager Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();

        var camObject = world.CreateObject("Main Camera");
        camObject.Transform.Position = new Vector3(2.6f, 4.4f, 11.5f);
        camObject.Transform.LookAt(new Vector3(2.6f, 2.1f, 0f));
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Background = new Color(0.07f, 0.08f, 0.12f);
        var light = world.CreateObject("Directional Light");
        light.Transform.Rotation = Transform.LookRotation(new Vector3(-0.5f, -0.9f, -0.7f), Vector3.UnitY);
        light.AddComponent<DirectionalLight>();

        var stage = world.CreateObject("Stage");
        stage.Transform.Position = new Vector3(0f, 0f, 0f);
        var plinth = new GameObject(world, "plinth", stage.Transform);
        plinth.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        plinth.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var plinthRenderer = plinth.AddComponent<MeshRenderer>();
        plinthRenderer.Mesh = MeshNames.BoardCell;
        plinthRenderer.Material = Material.Styled("cell.dark", Tuning.Colors.DarkCell);

        var pieces = new GameObject[Items.SlotCount];
        for (var k = 0; k < pieces.Length; k++)
        {
            var piece = new GameObject(world, Tuning.Pieces.Name[k], stage.Transform);
            piece.AddComponent<Turntable>();
            var model = new GameObject(world, "model", piece.Transform);

            // Tall pieces are shown smaller so that the King's crown stays below the slot tabs.
            var fit = Tuning.Economy.InventoryModelScale[k];
            model.Transform.LocalScale = new Vector3(fit, fit, fit);
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.Mesh = Tuning.Pieces.Mesh[k];
            renderer.Material = Material.Styled("piece.white", Tuning.Colors.WhitePiece);
            PieceItemManager.Attach(model, k);
            piece.SetActive(false);
            pieces[k] = piece;
        }

        var ui = Ui.Canvas(world, "InventoryCanvas", sortOrder: Tuning.Layout.CanvasOrder.Screen);
        var managerObject = world.CreateObject("InventoryManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<InventoryManager>();
        manager.items = managerObject.AddComponent<Items>();
        manager.pieces = pieces;
        BuildScreen(ui, manager);
        managerObject.SetActive(true);
        return manager;
    }

    private static void BuildScreen(Canvas ui, InventoryManager manager)
    {
        var back = Ui.Image(ui, "Back", new Color(1f, 1f, 1f, 0.12f), "circle");
        back.Centre(new Vector2(0f, 1f), new Vector2(90, 90), new Vector2(80, -75));
        var backButton = back.GameObject.AddComponent<Button>();
        backButton.TargetGraphic = back;
        backButton.OnClick += manager.Menu;
        var arrow = Ui.Image(back, "Icon", Color.White, UiIcons.Back);
        arrow.RaycastTarget = false;
        arrow.Fill(20f);
        var title = Ui.Text(ui, "Title", "Inventory", 60f, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Centre(new Vector2(0f, 1f), new Vector2(500, 90), new Vector2(400, -75));

        // Slot buttons, pawn to king, along the top; the marker slides under the chosen one.
        manager.pieceButtonTransforms = new Image[Items.SlotCount];
        for (var k = 0; k < Items.SlotCount; k++)
        {
            var slot = Ui.Image(ui, "Slot" + k, Color.White, "rounded");
            slot.CornerRadius = 18f;
            slot.Centre(new Vector2(0f, 1f), new Vector2(150, 110), new Vector2(120 + k * 170, -210));
            var face = Ui.Image(slot, "Face", EconomyStyle.Card, "rounded");
            face.CornerRadius = 15f;
            face.RaycastTarget = false;
            face.Fill(4f);
            var name = Ui.Text(slot, "Name", Tuning.Pieces.Name[k], 28f);
            name.Bold = true;
            name.Centre(new Vector2(0.5f, 0.5f), new Vector2(150, 40), new Vector2(0, 18));
            var type = Ui.Text(slot, "Type", TypeName(Items.SlotType(k)), 22f);
            type.Color = EconomyStyle.Muted;
            type.Centre(new Vector2(0.5f, 0.5f), new Vector2(150, 30), new Vector2(0, -22));
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            button.Colors = ColorBlock.None;
            var kind = k;
            button.OnClick += () => manager.ItemsSet(kind);
            manager.pieceButtonTransforms[k] = slot;
        }

        var marker = Ui.Image(manager.pieceButtonTransforms[0], "Marker", EconomyStyle.Gold, "rounded");
        marker.CornerRadius = 4f;
        marker.RaycastTarget = false;
        marker.Centre(new Vector2(0.5f, 0.5f), new Vector2(90, 8), Tuning.Economy.InventoryMarkerOffset * 0.6f);
        manager.ok = marker.Rect();

        // The equipped weapon of the chosen slot.
        var equipped = Ui.Image(ui, "Equipped", EconomyStyle.Window, "rounded");
        equipped.CornerRadius = 26f;
        equipped.BorderColor = EconomyStyle.Border;
        equipped.BorderWidth = 2f;
        equipped.Centre(new Vector2(1f, 1f), new Vector2(760, 250), new Vector2(-430, -240));
        var caption = Ui.Text(equipped, "Caption", "Equipped", 28f, TextAlign.MiddleLeft);
        caption.Color = EconomyStyle.Muted;
        caption.Centre(new Vector2(0f, 1f), new Vector2(300, 40), new Vector2(380, -45));
        var well = Ui.Image(equipped, "Well", new Color(0f, 0f, 0f, 0.3f), "rounded");
        well.CornerRadius = 18f;
        well.Centre(new Vector2(0f, 0.5f), new Vector2(170, 170), new Vector2(120, 0));
        manager.weaponImage = Ui.Image(well, "Icon", Color.White, "");
        manager.weaponImage.RaycastTarget = false;
        manager.weaponImage.Fill(22f);
        manager.weaponName = Ui.Text(equipped, "Name", "", 36f, TextAlign.MiddleLeft);
        manager.weaponName.Bold = true;
        manager.weaponName.Centre(new Vector2(0f, 0.5f), new Vector2(520, 50), new Vector2(490, 20));
        var remove = Ui.Button(equipped, "Remove", "Remove", manager.ItemClose);
        manager.removeButton = remove.GameObject;
        remove.Centre(new Vector2(0f, 0.5f), new Vector2(240, 70), new Vector2(350, -60));
        if (remove.TargetGraphic is Image removeImage)
        {
            removeImage.Color = new Color(0.75f, 0.3f, 0.3f);
        }

        // The grid of owned items that fit the slot.
        var bag = Ui.Image(ui, "Bag", EconomyStyle.Window, "rounded");
        bag.CornerRadius = 26f;
        bag.BorderColor = EconomyStyle.Border;
        bag.BorderWidth = 2f;
        bag.Centre(new Vector2(1f, 0f), new Vector2(760, 560), new Vector2(-430, 330));
        var bagTitle = Ui.Text(bag, "Caption", "Your weapons", 28f, TextAlign.MiddleLeft);
        bagTitle.Color = EconomyStyle.Muted;
        bagTitle.Centre(new Vector2(0f, 1f), new Vector2(400, 40), new Vector2(240, -40));
        var empty = Ui.Text(bag, "Empty", "Buy weapons in the shop or find them in gift boxes.", 26f);
        empty.Color = EconomyStyle.Muted;
        empty.Centre(new Vector2(0.5f, 0.5f), new Vector2(700, 40), new Vector2(0, -10));
        manager.emptyHint = empty.GameObject;
        manager.itemsTransform = new RectTransform[GridButtons];
        for (var j = 0; j < GridButtons; j++)
        {
            var cell = Ui.Image(bag, "Item" + j, EconomyStyle.Card, "rounded");
            cell.CornerRadius = 18f;
            cell.BorderColor = EconomyStyle.Border;
            cell.BorderWidth = 2f;
            cell.Centre(new Vector2(0f, 1f), new Vector2(124, 124), new Vector2(90 + j % 5 * 144, -150 - j / 5 * 150));
            var icon = Ui.Image(cell, "Icon", Color.White, UiIcons.Sword);
            icon.RaycastTarget = false;
            icon.Fill(18f);
            var count = Ui.Text(cell, "Count", "", 26f, TextAlign.BottomRight);
            count.Bold = true;
            count.Shadow = new Color(0f, 0f, 0f, 0.7f);
            count.Fill(10f);
            var button = cell.GameObject.AddComponent<Button>();
            button.TargetGraphic = cell;
            cell.GameObject.AddComponent<InventoryButtonHandler>();
            cell.GameObject.SetActive(false);
            manager.itemsTransform[j] = cell.Rect();
        }

        var hint = Ui.Text(ui, "Hint", "Weapons change only how your pieces look: every piece of a kind wears its equipped weapon in battle.", 26f, TextAlign.MiddleLeft);
        hint.Wrap = true;
        hint.Color = EconomyStyle.Muted;
        hint.Centre(new Vector2(0f, 0f), new Vector2(980, 70), new Vector2(540, 60));
    }

    private static string TypeName(ItemType type) => type switch
    {
        ItemType.Melee => "Melee",
        ItemType.Ranged => "Ranged",
        _ => "Horse",
    };

    /// <summary>Turns the shown piece slowly so its weapon can be seen from every side.</summary>
    private sealed class Turntable : Component, IUpdatable
    {
        private float angle;

        public void Update()
        {
            angle += Tuning.Economy.InventoryTurnDegreesPerSecond * World.UnscaledDeltaTime * MathF.PI / 180f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
    }
}
