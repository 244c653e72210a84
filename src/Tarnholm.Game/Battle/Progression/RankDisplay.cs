using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>Builds a rank display: for every rank its name, its CP bar and its emblem drawn in code.</summary>
public static class RankDisplay
{
    public static readonly Vector2 Size = new(720f, 180f);

    /// <summary>The emblem of a rank; the host draws it.</summary>
    public static IconId EmblemShape(int rank) => UiIcons.Rank(rank);

    public static RankManager Build(UiParent parent, string name)
    {
        var root = Ui.Image(parent, name, Color.Clear);
        root.RaycastTarget = false;
        root.Rect().Center(Size);
        var manager = root.GameObject.AddComponent<RankManager>();
        var count = Tuning.Progression.RankCount;
        manager.ranks = new Platform.Scene.GameObject[count];
        for (var i = 0; i < count; i++)
        {
            var rankObject = Ui.Node(root, Tuning.Progression.RankNames[i]);
            manager.ranks[i] = rankObject.GameObject;
            var accent = Tuning.Progression.RankColors[i];

            // Child 0: the rank's name, right of the emblem.
            var title = Ui.Text(rankObject, "Name", Tuning.Progression.RankNames[i].ToUpperInvariant(), 46f, TextAlign.MiddleLeft);
            title.Bold = true;
            title.Color = accent;
            title.Shadow = new Color(0f, 0f, 0f, 0.6f);
            title.Place(new Vector2(0f, 0.5f), new Vector2(520f, 64f), new Vector2(200f, 36f));

            // Child 1: the bar track; its first child is the fill, its second the CP count.
            var track = Ui.Image(rankObject, "Bar", Ui.TrackColor, "rounded");
            track.CornerRadius = 18f;
            track.BorderColor = new Color(1f, 1f, 1f, 0.18f);
            track.BorderWidth = 2f;
            track.RaycastTarget = false;
            track.Place(new Vector2(0f, 0.5f), new Vector2(500f, 40f), new Vector2(200f, -30f));
            var fill = Ui.Image(track, "Fill", Tuning.Progression.CpBar, "rounded");
            fill.CornerRadius = 18f;
            fill.Fill = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            fill.GradientTop = new Color(1f, 0.95f, 0.7f);
            fill.RaycastTarget = false;
            fill.Fill(3f);
            var count0 = Ui.Text(track, "Cp", RankManager.CpLabel(0), 26f);
            count0.Bold = true;
            count0.Shadow = new Color(0f, 0f, 0f, 0.75f);

            // Child 2: the emblem, pulsing about its centre on a change of rank.
            var emblem = Ui.Image(rankObject, "Emblem", accent, EmblemShape(i));
            emblem.RaycastTarget = false;
            emblem.Place(new Vector2(0f, 0.5f), new Vector2(170f, 170f), new Vector2(90f, 0f));
            emblem.Rect().Pivot = new Vector2(0.5f, 0.5f);
            rankObject.GameObject.SetActive(false);
        }
        return manager;
    }
}
