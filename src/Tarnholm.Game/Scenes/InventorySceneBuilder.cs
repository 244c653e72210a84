/*
 * Builds the inventory scene in two steps: Build sets up the camera, the light and a piece model
 * per slot, then BuildScreen lays the interface over them. The InventoryManager ties the two
 * together. It is created on an inactive object, BuildScreen stores widgets in its fields and
 * binds buttons to its methods, and then the object is switched on and returned. The slot number
 * is the shared key: one index picks the piece, its mesh and scale, its button and the value given
 * to ItemsSet. Once the scene stands, Turntable does the per-frame work of this class.
 */
using System.Numerics;
using Tarnholm.Game.Economy;
using Tarnholm.Platform;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;
using Transform = Tarnholm.Platform.Scene.Transform;

using Layout = Tarnholm.Game.Tuning.Layout.Inventory;

namespace Tarnholm.Game.Scenes;

/// <summary>
/// Puts the "Inventory" scene together: a turning piece on a plinth for each slot (one shown at a time), the slot
/// buttons, the equipped weapon with its remove button, and the grid of owned items that fit the chosen slot.
/// </summary>
public static class InventorySceneBuilder
{
    public const string SceneName = "Inventory";

    /// <summary>
    /// The returned manager is ready for use, with its fields filled and its object active. The
    /// scene list binds Esc to its Menu method, the same one the back button calls.
    /// </summary>
    public static InventoryManager Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();

        var camObject = world.CreateObject("Main Camera");
        camObject.Transform.Position = Tuning.Economy.InventoryCamera;
        // The position has to be set before this call, because the direction to the target is
        // worked out from where the camera stands.
        camObject.Transform.LookAt(Tuning.Economy.InventoryCameraTarget);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = Tuning.Economy.InventoryFieldOfView;
        cam.Background = Tuning.Economy.InventoryBackground;
        var light = world.CreateObject("Directional Light");
        // InventoryLight is read as a direction, not a place: LookRotation turns it into the
        // light's rotation, with Y as up.
        light.Transform.Rotation = Transform.LookRotation(Tuning.Economy.InventoryLight, Vector3.UnitY);
        light.AddComponent<DirectionalLight>();

        var stage = world.CreateObject("Stage");
        stage.Transform.Position = Vector3.Zero;
        var plinth = new GameObject(world, "plinth", stage.Transform);
        plinth.Transform.LocalScale = Tuning.Economy.InventoryPlinthScale;
        plinth.Transform.LocalPosition = new Vector3(0f, Tuning.Economy.InventoryPlinthDrop, 0f);
        var plinthRenderer = plinth.AddComponent<MeshRenderer>();
        plinthRenderer.Mesh = MeshNames.BoardCell;
        plinthRenderer.Material = Material.Styled("cell.dark", Tuning.Colors.DarkCell);

        // Items.SlotCount sets the length, and the loop reads the name, mesh and scale tables in
        // Tuning with the same index. A new slot therefore needs an entry in each of them, or the
        // lookup goes out of range.
        var pieces = new GameObject[Items.SlotCount];
        for (var k = 0; k < pieces.Length; k++)
        {
            // Two objects are made per piece: this outer one turns, and the model inside carries
            // the scale and the mesh. Turntable overwrites the local rotation of its own object,
            // so a fixed pose for a piece belongs on the model.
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
            // The pieces all start hidden, and the manager gets the array to choose from. Without
            // this line they would stand inside one another on the plinth.
            piece.SetActive(false);
            pieces[k] = piece;
        }

        var canvas = Menu.Look.Canvas(world, "InventoryCanvas", sortOrder: Tuning.Layout.CanvasOrder.Screen);
        // The screen's parts are pinned to opposite sides: at a large interface size it keeps the room they need.
        var ui = Ui.Node(canvas, "Screen");
        ui.GameObject.AddComponent(new Menu.FitScreen { Room = Layout.Room });
        var managerObject = world.CreateObject("InventoryManager");
        // The object stays off until BuildScreen has run, so the manager is not active while its
        // buttons, cells and texts are still unassigned.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<InventoryManager>();
        manager.items = managerObject.AddComponent<Items>();
        manager.pieces = pieces;
        BuildScreen(ui, manager);
        managerObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Fills the manager's widget fields as it goes and binds its Menu, ItemsSet and ItemClose
    /// methods to buttons. The manager must already exist, but it needs no finished screen yet,
    /// since the handlers run on a click.
    /// </summary>
    private static void BuildScreen(RectTransform ui, InventoryManager manager)
    {
        var back = Ui.Image(ui, "Back", new Color(1f, 1f, 1f, 0.12f), "circle");
        back.Centre(new Vector2(0f, 1f), new Vector2(Layout.Back, Layout.Back), Layout.BackAt);
        var backButton = back.GameObject.AddComponent<Button>();
        backButton.TargetGraphic = back;
        backButton.OnClick += manager.Menu;
        var arrow = Ui.Image(back, "Icon", Color.White, UiIcons.Back);
        // The icon lies over the button, so it is kept out of pointer hits and clicks reach the
        // button's own image.
        arrow.RaycastTarget = false;
        arrow.Fill(Layout.BackGlyphInset);
        var title = Ui.Text(ui, "Title", "Inventory", Layout.TitleSize, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Centre(new Vector2(0f, 1f), Layout.Title, Layout.TitleAt);

        // Slot buttons, pawn to king, along the top; the marker slides under the chosen one.
        var slots = Menu.Look.Row(ui, "Slots", new Vector2(0f, 1f), Layout.SlotsAt, Layout.SlotGap);
        // A pivot x of 0 puts the row's left edge on its position, so a wider row grows to the
        // right and not to both sides.
        slots.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        manager.pieceButtonTransforms = new Image[Items.SlotCount];
        for (var k = 0; k < Items.SlotCount; k++)
        {
            var slot = Ui.Image(slots, "Slot" + k, Color.White, "rounded");
            slot.CornerRadius = Layout.SlotRadius;
            slot.Rect().Center(Layout.Slot);
            var face = Ui.Image(slot, "Face", EconomyStyle.Card, "rounded");
            face.CornerRadius = Layout.SlotFaceRadius;
            face.RaycastTarget = false;
            // The slot image is the larger one below, and the face covers it except for a rim as
            // wide as this inset. The slot, not the face, is what the manager receives in
            // pieceButtonTransforms.
            face.Fill(Layout.SlotFaceInset);
            var name = Ui.Text(slot, "Name", Tuning.Pieces.Name[k], Layout.SlotNameSize);
            name.Bold = true;
            name.Centre(new Vector2(0.5f, 0.5f), Layout.SlotName, new Vector2(0, Layout.SlotNameRise));
            var type = Ui.Text(slot, "Type", TypeName(Items.SlotType(k)), Layout.SlotTypeSize);
            type.Color = EconomyStyle.Muted;
            type.Centre(new Vector2(0.5f, 0.5f), Layout.SlotType, new Vector2(0, Layout.SlotTypeRise));
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            button.Colors = ColorBlock.None;
            // The handler needs its own copy, because a for loop has a single k that the lambdas
            // would share. With six slots, for example, each button would call ItemsSet(6), one
            // past the last slot.
            var kind = k;
            button.OnClick += () => manager.ItemsSet(kind);
            manager.pieceButtonTransforms[k] = slot;
        }

        slots.Arrange();
        // The marker begins as a child of the first slot's image, so its offset counts from the
        // middle of that button. This needs at least one slot, and the loop above must have filled
        // the array.
        var marker = Ui.Image(manager.pieceButtonTransforms[0], "Marker", EconomyStyle.Gold, "rounded");
        marker.CornerRadius = Layout.MarkerRadius;
        marker.RaycastTarget = false;
        marker.Centre(new Vector2(0.5f, 0.5f), Layout.Marker, Tuning.Economy.InventoryMarkerOffset * Layout.MarkerStart);
        manager.ok = marker.Rect();

        // The equipped weapon of the chosen slot.
        var equipped = Box(ui, "Equipped", new Vector2(1f, 1f), Layout.Equipped, Layout.EquippedAt);
        var caption = Ui.Text(equipped, "Caption", "Equipped", Layout.CaptionSize, TextAlign.MiddleLeft);
        caption.Color = EconomyStyle.Muted;
        caption.Centre(new Vector2(0f, 1f), Layout.EquippedCaption, Layout.EquippedCaptionAt);
        var well = Ui.Image(equipped, "Well", new Color(0f, 0f, 0f, 0.3f), "rounded");
        well.CornerRadius = Layout.WellRadius;
        well.Centre(new Vector2(0f, 0.5f), new Vector2(Layout.Well, Layout.Well), new Vector2(Layout.WellLeft, 0));
        manager.weaponImage = Ui.Image(well, "Icon", Color.White, "");
        manager.weaponImage.RaycastTarget = false;
        manager.weaponImage.Fill(Layout.WellPictureInset);
        manager.weaponName = Ui.Text(equipped, "Name", "", Layout.WeaponNameSize, TextAlign.MiddleLeft);
        manager.weaponName.Bold = true;
        manager.weaponName.Centre(new Vector2(0f, 0.5f), Layout.WeaponName, Layout.WeaponNameAt);
        var remove = Ui.Button(equipped, "Remove", "Remove", manager.ItemClose);
        manager.removeButton = remove.GameObject;
        remove.Centre(new Vector2(0f, 0.5f), Layout.Remove, Layout.RemoveAt);
        // The red tint is applied if the button's target graphic is an Image. With another
        // graphic, or none, the test fails and the button keeps its standard look.
        if (remove.TargetGraphic is Image removeImage)
        {
            removeImage.Color = new Color(0.75f, 0.3f, 0.3f);
        }

        // The grid of owned items that fit the slot; the manager switches on as many cells as there are weapons.
        var bag = Box(ui, "Bag", new Vector2(1f, 0f), Layout.Bag, Layout.BagAt);
        var bagTitle = Ui.Text(bag, "Caption", "Your weapons", Layout.CaptionSize, TextAlign.MiddleLeft);
        bagTitle.Color = EconomyStyle.Muted;
        bagTitle.Centre(new Vector2(0f, 1f), Layout.BagCaption, Layout.BagCaptionAt);
        var empty = Ui.Text(bag, "Empty", "Buy weapons in the shop or find them in gift boxes.", Layout.NoteSize);
        empty.Color = EconomyStyle.Muted;
        empty.Centre(new Vector2(0.5f, 0.5f), Layout.Empty, new Vector2(0, Layout.EmptyRise));
        manager.emptyHint = empty.GameObject;
        var grid = Ui.Node(bag, "Items").GameObject.AddComponent<GridLayout>();
        grid.Columns = Layout.ItemColumns;
        grid.CellSize = new Vector2(Layout.ItemCell, Layout.ItemCell);
        grid.Spacing = Layout.ItemGap;
        grid.Align = LayoutAlign.Start;
        grid.Padding = Layout.ItemPadding;
        // The cells are a fixed pool, made once here and later switched on and off. ItemCells is
        // therefore the most that can show at one time.
        manager.itemsTransform = new RectTransform[Layout.ItemCells];
        for (var j = 0; j < Layout.ItemCells; j++)
        {
            var cell = Ui.Image(grid, "Item" + j, EconomyStyle.Card, "rounded");
            cell.CornerRadius = Layout.ItemRadius;
            cell.BorderColor = EconomyStyle.Border;
            cell.BorderWidth = Layout.Border;
            // The size matches the grid's CellSize, and both come from Layout.ItemCell. Change
            // them together, or the cells will no longer fill their places.
            cell.Rect().Center(new Vector2(Layout.ItemCell, Layout.ItemCell));
            var icon = Ui.Image(cell, "Icon", Color.White, UiIcons.Sword);
            icon.RaycastTarget = false;
            icon.Fill(Layout.ItemPictureInset);
            var count = Ui.Text(cell, "Count", "", Layout.NoteSize, TextAlign.BottomRight);
            count.Bold = true;
            count.Shadow = new Color(0f, 0f, 0f, 0.7f);
            count.Fill(Layout.ItemCountInset);
            var button = cell.GameObject.AddComponent<Button>();
            button.TargetGraphic = cell;
            cell.GameObject.AddComponent<InventoryButtonHandler>();
            manager.itemsTransform[j] = cell.Rect();
        }

        // Arranged with every cell on, so each has its place before the manager switches the unused ones off.
        grid.Arrange();
        foreach (var cell in manager.itemsTransform) cell.GameObject.SetActive(false);

        var hint = Ui.Text(ui, "Hint", "Weapons change only how your pieces look: every piece of a kind wears its equipped weapon in battle.", Layout.NoteSize, TextAlign.MiddleLeft);
        hint.Wrap = true;
        hint.Color = EconomyStyle.Muted;
        hint.Centre(new Vector2(0f, 0f), Layout.Hint, Layout.HintAt);
    }

    /// <summary>
    /// Makes a framed window whose anchor names the corner of the screen it is pinned to: (1, 1) is
    /// the top right, used for the equipped weapon, and (1, 0) the bottom right, used for the bag.
    /// </summary>
    private static Image Box(RectTransform ui, string name, Vector2 anchor, Vector2 size, Vector2 at)
    {
        var box = Ui.Image(ui, name, EconomyStyle.Window, "rounded");
        box.CornerRadius = Layout.BoxRadius;
        box.BorderColor = EconomyStyle.Border;
        box.BorderWidth = Layout.Border;
        box.Centre(anchor, size, at);
        return box;
    }

    /// <summary>
    /// Whatever is neither Melee nor Ranged reads "Horse", so a new item type needs its own arm to
    /// get its own label.
    /// </summary>
    private static string TypeName(ItemType type) => type switch
    {
        ItemType.Melee => "Melee",
        ItemType.Ranged => "Ranged",
        _ => "Horse",
    };

    /// <summary>Turns the shown piece slowly so its weapon can be seen from every side.</summary>
    private sealed class Turntable : Component, IUpdatable
    {
        /// <summary>
        /// The total turn so far, in radians. It starts at 0 when the component is made.
        /// </summary>
        private float angle;

        public void Update()
        {
            // Degrees per second times seconds gives degrees, and PI / 180 makes them radians: at
            // 30 degrees per second, a frame of 0.5 s adds 15 degrees, about 0.262. Unscaled time
            // keeps the piece turning whatever the game's time scale is.
            angle += Tuning.Economy.InventoryTurnDegreesPerSecond * World.UnscaledDeltaTime * MathF.PI / 180f;
            // The rotation is set afresh from the total angle and not multiplied onto the last
            // one, so rounding errors do not pile up in the quaternion.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }
    }
}
