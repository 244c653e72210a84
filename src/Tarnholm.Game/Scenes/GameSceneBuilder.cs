using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Battle.Simulation;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Physics;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Scenes;

/// <summary>
/// Puts the battle scene ("Game") together: camera and light, the board with its 64 cells, the battle manager
/// with its screen, builders and pop-up ring, the game panel, and the two Kings; with <c>demo</c> a bot plays
/// white against the AI, so the battle plays itself. Every battle is recorded; a world given a replay plays the
/// file's placements back instead of taking the player's.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = Tuning.Battle.GameScene;

    public static GameManager Build(World world, bool demo)
    {
        world.MakeCurrent();
        var practice = Practice.Claim(world);
        var training = Training.Claim(world);
        var daily = practice || training > 0 ? null : Battle.Daily.DailyPlay.Claim(world);
        var mode = practice ? BattleMode.Practice : training > 0 ? BattleMode.Training : daily is not null ? BattleMode.Daily : demo ? BattleMode.Demo : BattleMode.Ranked;
        var session = BattleSession.Begin(world, mode, practice ? 0 : training, daily?.Challenge);
        EnsureServices(world);
        world.Register(new BattleStats(world));

        var camObject = world.CreateObject("Main Camera");
        camObject.Transform.Position = Tuning.View.CameraPosition;
        camObject.Transform.LookAt(Tuning.View.CameraTarget);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = Tuning.View.CameraFieldOfView;
        camObject.AddComponent<CameraShake>();
        camObject.AddComponent<CameraNoise>();
        camObject.AddComponent<BattleCamera>();

        var lightObject = world.CreateObject("Directional Light");
        lightObject.Transform.Rotation = Transform.LookRotation(Tuning.View.LightDirection, Vector3.UnitY);
        lightObject.AddComponent<DirectionalLight>();

        var cells = BuildBoard(world);

        var gmObject = world.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        gm.cam = cam;
        gm.placeHolders = cells;
        gm.gameUI = new GameObject(world, "GameUI", gmObject.Transform).AddComponent<GameUI>();
        gm.pieceBuilder = new GameObject(world, "PieceBuilder", gmObject.Transform).AddComponent<PieceBuilder>();
        gm.aI = world.CreateObject("AI").AddComponent<AI>();
        for (var k = 0; k < 5; k++) gm.pieceBuilder.pieces[k] = PieceTemplates.For((PieceKind)k, PieceColor.white);
        BuildEarningsPool(world, gm);

        IWhiteSide? inner = session.Replay is { } file ? ReplayDriver.SideFor(file) : demo ? new BotWhite() : null;
        gm.Begin(new BattleSetup(session.Seed, Practice: session.Mode == BattleMode.Practice, Modifier: session.Modifier, TrainingLevel: session.TrainingLevel), inner);

        BattleHud.Build(world, gm);
        BoardMarks.Build(world, gm);
        // The practice teaches with its own marks; a replay and the demo have no player to suggest to.
        if (!session.IsReplay && !demo && !Practice.IsOn(world)) PlacementAid.Build(world, gm);
        if (Practice.IsOn(world)) PracticeGuide.Build(world, gm);
        if (Training.IsOn(world)) TrainingBadge.Build(world, session.TrainingLevel);
        var recorder = gmObject.AddComponent<ReplayRecorder>();
        if (session.IsReplay) gmObject.AddComponent<ReplayDriver>();
        else
        {
            if (demo) gmObject.AddComponent<WhiteBot>();
            recorder.Done = file =>
            {
                var kept = ReplayLibrary.Save(world, file);
                Battle.Progression.BattleResults.Submit(world, file);
                Battle.Daily.DailyPlay.Finished(world, file, kept);
            };
        }
        return gm;
    }

    /// <summary>The scene's entry for the build list.</summary>
    public static void AddTo(World world, bool demo) => world.Scenes.Add(SceneName, w => Build(w, demo));

    /// <summary>The cell centre of a cell index (row-major from the −z edge).</summary>
    public static Vector3 CellCentre(int index)
    {
        // With a Size of 8, half is 3.5, so index 60 (row 7, column 4) lies half a pitch towards
        // +x and 3.5 pitches towards +z from the centre. The range of the index is not checked.
        var row = index / Tuning.Board.Size;
        var column = index % Tuning.Board.Size;
        var half = (Tuning.Board.Size - 1) * 0.5f;
        return new Vector3((column - half) * Tuning.Board.CellPitch, 0f, (row - half) * Tuning.Board.CellPitch);
    }

    private static void EnsureServices(World world)
    {
        // Normally the start-up scene brings these; a battle started on its own (the demo, a replay, a test) gets
        // them here, kept across loads, so that the battle and the menu it may lead to find them like the game's.
        if (world.TryGet<AudioManager>() is not null && world.TryGet<DatabaseManager>() is not null && world.TryGet<LoadingPanel>() is not null) return;
        // Normally the start-up scene brings these; a battle started on its own gets them here, kept across loads.
        var services = world.CreateObject("Services");
        world.DontDestroyOnLoad(services);
        if (world.TryGet<AudioManager>() is null) services.AddComponent<AudioManager>();
        if (world.TryGet<DatabaseManager>() is null) services.AddComponent<DatabaseManager>();
        if (world.TryGet<LoadingPanel>() is null) services.AddComponent<LoadingPanel>();
    }

    /// <summary>
    /// Returns the "placeHolders" transform, not the board: child i of it is cell i, and callers
    /// rely on that order.
    /// </summary>
    private static Transform BuildBoard(World world)
    {
        var board = world.CreateObject("Board");
        var pitch = Tuning.Board.CellPitch;
        var span = Tuning.Board.Size * pitch + 2f * Tuning.Board.FrameMargin;

        var frame = new GameObject(world, "frame", board.Transform);
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = MeshNames.BoardFrame;
        frameRenderer.Material = Material.Styled("board.frame", Tuning.Colors.Frame);

        // The drawn tiles are apart from the cells: a cell's children are the pieces standing on it, nothing else.
        var tiles = new GameObject(world, "tiles", board.Transform);
        var cells = new GameObject(world, "placeHolders", board.Transform);
        for (var i = 0; i < Tuning.Board.CellCount; i++)
        {
            var centre = CellCentre(i);
            // Row plus column decides the shade: cell 0 is light, while cells 1 and 8 are dark.
            var dark = (i / Tuning.Board.Size + i % Tuning.Board.Size) % 2 == 1;

            var tile = new GameObject(world, "tile " + i, tiles.Transform);
            tile.Transform.LocalPosition = centre;
            var tileRenderer = tile.AddComponent<MeshRenderer>();
            tileRenderer.Mesh = MeshNames.BoardCell;
            tileRenderer.Material = dark ? Material.Styled("cell.dark", Tuning.Colors.DarkCell) : Material.Styled("cell.light", Tuning.Colors.LightCell);
            tileRenderer.CastsShadow = false;

            var cell = new GameObject(world, "cell " + i, cells.Transform) { Layer = Tuning.Board.CellLayer };
            cell.Transform.LocalPosition = centre;
            var box = cell.AddComponent<BoxCollider>();
            box.Size = new Vector3(pitch, Tuning.Board.CellColliderHeight, pitch);
            // Lowering the box by half its height puts its top face level with the cell's origin,
            // so the collider lies under the surface and not around the pieces.
            box.Center = new Vector3(0f, -Tuning.Board.CellColliderHeight * 0.5f, 0f);
            // The placement highlight: drawn only while the cell is a drop target.
            var highlight = cell.AddComponent<MeshRenderer>();
            highlight.Mesh = MeshNames.BoardCell;
            highlight.Material = new Material(Tuning.Colors.CellHighlight, specular: 0f);
            highlight.CastsShadow = false;
            highlight.Enabled = false;
        }
        return cells.Transform;
    }

    /// <summary>
    /// Fills two arrays in step: entry i of both belongs to the same slot. The slots start
    /// inactive.
    /// </summary>
    private static void BuildEarningsPool(World world, GameManager gm)
    {
        var pool = world.CreateObject("EarningTexts");
        var n = Tuning.Battle.EarningsPoolSize;
        gm.earningTexts = new EarningText[n];
        gm.earningTransforms = new Transform[n];
        for (var i = 0; i < n; i++)
        {
            var slot = new GameObject(world, "earning " + i, pool.Transform);
            gm.earningTexts[i] = slot.AddComponent<EarningText>();
            gm.earningTransforms[i] = slot.Transform;
            slot.SetActive(false);
        }
    }
}
