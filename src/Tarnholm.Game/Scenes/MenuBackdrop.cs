/*
 * Shows a fixed position of pieces on a slowly turning board behind the menu. The static Build
 * creates camera, light, tiles and pieces, and adds the component itself to the pivot that carries
 * the board; Update then turns that pivot each frame. Camera and light stay outside the pivot, so
 * the view and the light direction hold still while the board moves. Cell positions come from
 * GameSceneBuilder.CellCentre, which keeps this board in step with the battle's.
 */
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Scenes;

/// <summary>
/// The scene behind the menu screens: the board with a standing position of pieces, turning slowly under a low
/// camera. It runs on unscaled time and touches nothing of the game.
/// </summary>
public sealed class MenuBackdrop : Component, IUpdatable
{
    /// <summary>
    /// Cells are row-major indices. On a board of eight columns white stands in rows 4 to 7 and
    /// black in rows 0 to 3, and no cell appears twice; nothing checks this, so two entries with
    /// one cell would stand inside each other.
    /// </summary>
    private static readonly (int Cell, PieceKind Kind, PieceColor Side)[] Tableau =
    [
        (60, PieceKind.King, PieceColor.white), (59, PieceKind.Queen, PieceColor.white), (52, PieceKind.Pawn, PieceColor.white),
        (53, PieceKind.Pawn, PieceColor.white), (51, PieceKind.Pawn, PieceColor.white), (62, PieceKind.Knight, PieceColor.white),
        (45, PieceKind.Bishop, PieceColor.white), (56, PieceKind.Rook, PieceColor.white), (36, PieceKind.Knight, PieceColor.white),
        (4, PieceKind.King, PieceColor.black), (3, PieceKind.Queen, PieceColor.black), (12, PieceKind.Pawn, PieceColor.black),
        (11, PieceKind.Pawn, PieceColor.black), (13, PieceKind.Pawn, PieceColor.black), (1, PieceKind.Knight, PieceColor.black),
        (26, PieceKind.Bishop, PieceColor.black), (7, PieceKind.Rook, PieceColor.black), (27, PieceKind.Pawn, PieceColor.black),
    ];

    /// <summary>
    /// In degrees, kept below a full turn by Update.
    /// </summary>
    private float angle;

    public void Update()
    {
        // The remainder stops the angle from growing without end, which would cost a float its
        // precision: 359.5 plus 1 becomes 0.5, the same direction as 360.5.
        angle = (angle + Tuning.Menu.BackdropTurnSpeed * World.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f);
    }

    public static MenuBackdrop Build(World world)
    {
        var camObject = world.CreateObject("Menu Camera");
        camObject.Transform.Position = new Vector3(0f, 13f, 23f);
        camObject.Transform.LookAt(new Vector3(0f, -2.5f, 0f));
        camObject.AddComponent<Camera>().FieldOfView = 42f;

        var lightObject = world.CreateObject("Menu Light");
        lightObject.Transform.Rotation = Transform.LookRotation(Tuning.View.LightDirection, Vector3.UnitY);
        lightObject.AddComponent<DirectionalLight>();

        var pivot = world.CreateObject("Menu Board");
        var frame = new GameObject(world, "frame", pivot.Transform);
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = MeshNames.BoardFrame;
        frameRenderer.Material = Material.Styled("board.frame", Tuning.Colors.Frame);
        for (var i = 0; i < Tuning.Board.CellCount; i++)
        {
            var tile = new GameObject(world, "tile " + i, pivot.Transform);
            tile.Transform.LocalPosition = GameSceneBuilder.CellCentre(i);
            var renderer = tile.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshNames.BoardCell;
            var dark = (i / Tuning.Board.Size + i % Tuning.Board.Size) % 2 == 1;
            renderer.Material = dark ? Material.Styled("cell.dark", Tuning.Colors.DarkCell) : Material.Styled("cell.light", Tuning.Colors.LightCell);
            renderer.CastsShadow = false;
        }

        foreach (var (cell, kind, side) in Tableau)
        {
            var piece = new GameObject(world, kind + " " + side, pivot.Transform);
            // Pieces hang on the pivot and not on their tiles, so the cell's centre is worked out
            // again and the standing height added to it.
            piece.Transform.LocalPosition = GameSceneBuilder.CellCentre(cell) + new Vector3(0f, Tuning.Board.PieceLocalHeight, 0f);
            piece.Transform.LocalScale = new Vector3(Tuning.Board.PieceLocalScale);
            // The two sides are turned half a circle apart.
            var facing = side == PieceColor.white ? MathF.PI : 0f;
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing);
            var renderer = piece.AddComponent<MeshRenderer>();
            // The mesh table is indexed by the enum's number, so its order must follow PieceKind.
            renderer.Mesh = Tuning.Pieces.Mesh[(int)kind];
            renderer.Material = side == PieceColor.white
                ? Material.Styled("piece.white", Tuning.Colors.WhitePiece)
                : Material.Styled("piece.black", Tuning.Colors.BlackPiece);
        }

        // Added to the pivot because Update turns the component's own Transform, and the tiles and
        // pieces follow as its children.
        return pivot.AddComponent<MenuBackdrop>();
    }
}
