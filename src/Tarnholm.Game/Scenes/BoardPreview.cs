/*
 * Builds a still view of the board: a camera, a sun, a framed board of 8 by 8 cells and two Kings
 * turned towards each other. Build creates the 64 cells first, as children of the board in index
 * order, because King then finds its own cell and the one it looks at by child index. Nothing here
 * updates or takes input.
 */
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Rendering;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Scenes;

/// <summary>The board with the two Kings under the battle camera (the battle's stage before any piece fights).</summary>
internal static class BoardPreview
{
    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 15.5f, 15.5f);
        cam.Transform.LookAt(new Vector3(0, 0, 1.2f));
        cam.AddComponent<Camera>().FieldOfView = 42f;

        var light = world.CreateObject("Sun");
        light.Transform.Rotation = Transform.LookRotation(new Vector3(-0.45f, -1f, -0.55f), Vector3.UnitY);
        light.AddComponent<DirectionalLight>();

        var board = world.CreateObject("Board");
        // The frame's renderer sits on the board object itself, so the cells are the board's first
        // children and child index equals cell index.
        var frame = board.AddComponent<MeshRenderer>();
        frame.Mesh = "board.frame";
        frame.Material = new Material(new Color(0.23f, 0.15f, 0.1f), 0.25f, 16f);
        for (var i = 0; i < 64; i++)
        {
            var cell = world.CreateObject($"Cell {i}", board.Transform);
            // The board is centred on the origin: index 60 is column 4, row 7, which gives x 1.05
            // and z 7.35.
            cell.Transform.LocalPosition = new Vector3((i % 8 - 3.5f) * 2.1f, 0, (i / 8 - 3.5f) * 2.1f);
            var r = cell.AddComponent<MeshRenderer>();
            r.Mesh = "board.cell";
            var dark = (i % 8 + i / 8) % 2 == 0;
            r.Material = new Material(dark ? new Color(0.36f, 0.24f, 0.16f) : new Color(0.86f, 0.78f, 0.62f), 0.2f, 12f);
        }
        King(world, board, 60, new Color(0.93f, 0.9f, 0.82f), 4);
        King(world, board, 4, new Color(0.13f, 0.13f, 0.15f), 60);
    }

    private static void King(World world, GameObject board, int cell, Color color, int facing)
    {
        var c = board.Transform.GetChild(cell);
        var king = world.CreateObject("King", c);
        king.Transform.LocalScale = new Vector3(0.5f);
        king.Transform.LocalPosition = new Vector3(0, 0.456f, 0);
        // The position is set before this, because LookAt turns the King from where it stands.
        king.Transform.LookAt(board.Transform.GetChild(facing).Position);
        var r = king.AddComponent<MeshRenderer>();
        r.Mesh = "piece.king";
        r.Material = new Material(color, 0.5f, 32f);
    }
}
