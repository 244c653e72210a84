using System.Numerics;
using Tarnholm.Game.Services;
using Tarnholm.Platform.Scene;

namespace Tarnholm.Game.Battle;

/// <summary>
/// The player's say over the battle camera: the mouse wheel (or the zoom keys) brings it nearer or farther
/// within limits, and the top-view key looks straight down on the board. Both are remembered in the
/// preferences; the camera eases to each new pose and keeps its gentle sway round it.
/// </summary>
public sealed class BattleCamera : Component, IUpdatable
{
    /// <summary>Preferences: the zoom in percent of the standard distance, and 1 for the top view.</summary>
    public const string ZoomKey = "battleZoom";
    public const string TopViewKey = "battleTopView";

    private CameraNoise? noise;
    private float zoom = 1f;
    private bool topView;
    private float blend;
    private float shownZoom;
    private float shownBlend = -1f;

    private readonly List<HealthCanvasRotation> bars = new(64);

    public float Zoom => zoom;
    public bool TopView => topView;

    // Added after the sway, whose start pose is taken when the scene starts: a remembered view is in place by then.
    protected override void Awake()
    {
        noise = GetComponent<CameraNoise>();
        var prefs = GameServices.Of(World).Preferences;
        zoom = Math.Clamp(prefs.GetInt(ZoomKey, 100) / 100f, Tuning.BattleView.MinZoom, Tuning.BattleView.MaxZoom);
        topView = prefs.GetInt(TopViewKey, 0) == 1;
        blend = topView ? 1f : 0f;
        shownZoom = zoom;
        shownBlend = blend;
        if (zoom == 1f && !topView) return;
        var (position, rotation) = Pose(zoom, blend);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    protected override void Start() =>
        ScheduleRepeating(TurnBars, Tuning.Effects.HealthBarTurnPeriod, Tuning.Effects.HealthBarTurnPeriod);

    /// <summary>Keeps a health bar of the battle turned toward this camera with the others, from the next pass on.</summary>
    internal void TurnWithCamera(HealthCanvasRotation bar) => bars.Add(bar);

    // One pass over every bar, ten times a second, rather than a timed call of each; a bar that has gone leaves the list.
    private void TurnBars()
    {
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (!bar.IsAlive)
            {
                bars[i] = bars[^1];
                bars.RemoveAt(bars.Count - 1);
                i--;
                continue;
            }
            if (bar.IsActiveAndEnabled) bar.UpdateRot();
        }
    }

    public void Update()
    {
        var input = World.Input;
        var keys = KeyBindings.Of(World);
        var step = 0f;
        if (input.Wheel != 0f && !Platform.UI.UiSystem.For(World).IsPointerOverUi) step -= input.Wheel;
        if (!Platform.UI.UiSystem.For(World).WantsKeyboard)
        {
            if (input.GetKeyDown(keys[BattleAction.ZoomIn])) step -= 1f;
            if (input.GetKeyDown(keys[BattleAction.ZoomOut])) step += 1f;
            if (input.GetKeyDown(keys[BattleAction.TopView])) SetTopView(!topView);
        }
        if (step != 0f) SetZoom(zoom + step * Tuning.BattleView.ZoomStep);
        Ease();
    }

    public void SetZoom(float value)
    {
        var clamped = Math.Clamp(value, Tuning.BattleView.MinZoom, Tuning.BattleView.MaxZoom);
        if (MathF.Abs(clamped - zoom) < 1e-4f) return;
        zoom = clamped;
        GameServices.Of(World).Preferences.SetInt(ZoomKey, (int)MathF.Round(zoom * 100f));
    }

    public void SetTopView(bool on)
    {
        if (topView == on) return;
        topView = on;
        GameServices.Of(World).Preferences.SetInt(TopViewKey, on ? 1 : 0);
    }

    /// <summary>The camera pose for a zoom and a blend between the standard view (0) and the top view (1).</summary>
    public static (Vector3 Position, Quaternion Rotation) Pose(float zoom, float blend)
    {
        var target = Tuning.View.CameraTarget;
        var standard = Tuning.View.CameraPosition - target;
        var top = new Vector3(0f, Tuning.BattleView.TopViewHeight, 0.01f);
        var offset = Vector3.Lerp(standard, top, blend);
        var position = target + offset * zoom;
        var forward = Vector3.Normalize(target - position);
        // The top view keeps the player's side at the bottom of the screen.
        var up = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, -Vector3.UnitZ, blend));
        var rotation = Transform.LookRotation(forward, up);
        return (position, rotation);
    }

    private void Ease()
    {
        var goal = topView ? 1f : 0f;
        if (blend == goal && shownZoom == zoom && shownBlend == blend) return;
        var k = 1f - MathF.Exp(-World.DeltaTime * Tuning.BattleView.EaseRate);
        blend += (goal - blend) * k;
        shownZoom += (zoom - shownZoom) * k;
        if (MathF.Abs(goal - blend) < 1e-3f) blend = goal;
        if (MathF.Abs(zoom - shownZoom) < 1e-3f) shownZoom = zoom;
        shownBlend = blend;
        var (position, rotation) = Pose(shownZoom, blend);
        if (noise is not null) noise.Rebase(position, rotation);
        else
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
    }
}
