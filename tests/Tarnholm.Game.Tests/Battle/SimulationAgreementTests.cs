using Tarnholm.Game.Battle;
using Tarnholm.Game.Battle.Replay;
using Tarnholm.Game.Battle.Simulation;

namespace Tarnholm.Game.Tests.Battle;

/// <summary>
/// The battle scene shows the battle as it is: a battle of its own, fed the placements the scene recorded at their
/// frames, has the same money and multiplier as the screen, and the same pieces on the same cells, dying or stepping,
/// with the health their bars head for, standing at the same point to the last bit and playing the same clip (an
/// attack at the same moment of it), after every single frame.
/// </summary>
public sealed class SimulationAgreementTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(21)]
    public void Scene_and_simulation_agree_after_every_frame_of_a_battle(int index)
    {
        var seed = BattleSimulator.BattleSeed(1, index);
        var world = GameBoot.CreateWorld(SimulationFixtureTests.Services(), new BootOptions(seed, GameScenes.Game, Demo: true));
        world.MakeCurrent();
        var gm = world.Get<GameManager>();
        var recorder = world.Get<ReplayRecorder>();
        var placements = new List<WhitePlacement>();
        var sim = new BattleSim(Tarnholm.Simulation.BattleRuleSet.Standard, new BattleSetup(seed), new RecordedWhite(placements));
        while (gm.gameActive && world.Time < 600)
        {
            world.Step();
            for (var i = placements.Count; i < recorder.Placements.Count; i++)
            {
                var p = recorder.Placements[i];
                placements.Add(new WhitePlacement(p.Frame, (TickPhase)(int)p.Phase, p.Kind, p.Cell));
            }
            sim.Tick();
            Assert.True(Scene(gm) == Simulated(sim), $"frame {sim.Frame}:\n{Scene(gm)}\n---\n{Simulated(sim)}");
        }
        Assert.False(gm.gameActive);
        Assert.False(sim.Active);
        Assert.Equal(recorder.Hashes, sim.Recording.Hashes);
    }

    private static string Scene(GameManager gm)
    {
        var s = new System.Text.StringBuilder();
        var ui = gm.gameUI!;
        s.Append(System.Globalization.CultureInfo.InvariantCulture, $"{ui.MoneyShown} {(gm.aI is { IsAlive: true } ai ? ai.money : -1)} x{gm.x}\n");
        for (var c = 0; c < gm.placeHolders!.ChildCount; c++)
        {
            var cell = gm.placeHolders.GetChild(c);
            for (var j = 0; j < cell.ChildCount; j++)
            {
                var p = cell.GetChild(j).GameObject.GetComponent<Piece>()!;
                var clip = p.anim!.CurrentClip!.Name;
                Line(s, c, (PieceKind)p.id, p.pieceColor, p.die, p.move, p.healthBar!.Target * p.health, p.Transform.Position,
                    clip == BattleAnimations.IdleClip ? "idle" : clip, clip == BattleAnimations.AttackClip ? p.anim.ClipTime : 0f);
            }
        }
        return s.ToString();
    }

    private static string Simulated(BattleSim sim)
    {
        var s = new System.Text.StringBuilder();
        s.Append(System.Globalization.CultureInfo.InvariantCulture, $"{sim.PlayerMoney} {(sim.AiPresent ? sim.AiMoney : -1)} x{sim.Multiplier}\n");
        for (var c = 0; c < 64; c++)
        {
            foreach (var p in sim.PiecesOn(c))
                Line(s, c, p.Kind, p.Color, p.Dying, p.Moving, p.Health / p.MaxHealth * p.MaxHealth, p.Position,
                    p.Clip.ToString().ToLowerInvariant(), p.Clip == PieceClip.Attack ? p.ClipTime : 0f);
        }
        return s.ToString();
    }

    private static void Line(System.Text.StringBuilder s, int cell, PieceKind kind, PieceColor color, bool dying, bool moving, float health,
        System.Numerics.Vector3 at, string clip, float clipTime) =>
        s.Append(System.FormattableString.Invariant(
            $"{cell} {kind} {color} {dying} {moving} {health:0.###} {at.X:R},{at.Y:R},{at.Z:R} {clip} {clipTime:0.####}\n"));
}
