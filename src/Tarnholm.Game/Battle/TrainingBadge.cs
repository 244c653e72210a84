using System.Numerics;
using Tarnholm.Game.Menu;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle;

/// <summary>The plate under the money and income that says the battle is a training battle, and of which level.</summary>
public static class TrainingBadge
{
    public static Text Build(World world, int level)
    {
        var canvas = Look.Canvas(world, "TrainingCanvas", sortOrder: Tuning.Layout.CanvasOrder.OverBattle);
        // Where the practice's guide panel starts: under the income pill, clear of the King alert and the clock.
        var plate = Ui.Image(canvas, "Training", Look.PanelFill, "rounded").Place(new Vector2(0f, 1f), Tuning.Layout.Hud.Training, Tuning.Layout.Hud.TrainingAt);
        plate.CornerRadius = Look.PanelRadius;
        plate.BorderColor = Look.FrameColor;
        plate.BorderWidth = Look.PanelBorder;
        plate.RaycastTarget = false;
        var title = Look.Label(plate, "Title", ResultPanelView.TrainingLine(level), Look.Small, Look.GoldLight, TextAlign.MiddleLeft);
        title.Bold = true;
        title.Place(new Vector2(0f, 1f), Tuning.Layout.Hud.TrainingTitle, Tuning.Layout.Hud.TrainingTitleAt);
        var note = Look.Label(plate, "Note", "Free: nothing is won or lost.", Look.Caption, Look.Muted, TextAlign.MiddleLeft);
        note.Place(new Vector2(0f, 1f), Tuning.Layout.Hud.TrainingNote, Tuning.Layout.Hud.TrainingNoteAt);
        canvas.GameObject.AddComponent(new FollowsBattlePanel { plate = plate.GameObject });
        return title;
    }

    /// <summary>Puts the plate away with the battle's own panel once the result screen shows, so it does not peek
    /// out beside the result panel where that leaves the window's edge free.</summary>
    private sealed class FollowsBattlePanel : Component, IUpdatable
    {
        public GameObject plate = null!;

        public void Update()
        {
            var shown = World.TryGet<GameManager>()?.gameUI is not { } ui || ui.GamePanelShown;
            if (plate.ActiveSelf != shown) plate.SetActive(shown);
        }
    }
}
