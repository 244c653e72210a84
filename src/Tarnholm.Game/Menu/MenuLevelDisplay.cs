using System.Globalization;
using Tarnholm.Game.Battle;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The menu's level, XP and rank read-out. It shows the record; level-ups belong to the level manager, which takes
/// this display's place in <see cref="MenuUI.levelManager"/> when it is in the scene.
/// </summary>
public sealed class MenuLevelDisplay : Component, ILevelDisplay
{
    public Text levelText = null!;
    public Text xpText = null!;
    public Text rankText = null!;
    public Image xpBar = null!;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var db = World.TryGet<DatabaseManager>();
        var level = db?.LevelNumber ?? Tuning.Profile.StartLevel;
        var xp = db?.Xp ?? 0;
        var max = GameManager.MaxXpForLevel(level);
        levelText.Value = "Level " + level.ToString(CultureInfo.InvariantCulture);
        xpText.Value = xp.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture) + " XP";
        xpBar.FillAmount = max > 0 ? Math.Clamp((float)xp / max, 0f, 1f) : 0f;
        rankText.Value = "Rank " + ((db?.RankNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + "  ·  "
            + (db?.Cp ?? 0).ToString(CultureInfo.InvariantCulture) + " CP";
    }

    /// <summary>Without the level manager the XP are kept in the record, and the level manager settles them later.</summary>
    public void LevelUpdate(int xp)
    {
        if (World.TryGet<DatabaseManager>() is { IsRecordLoaded: true } db) db.Xp += xp;
        World.TryGet<GameServices>()?.Log.Warn($"{xp} XP were kept in the record; the level-up waits for the level manager.");
        Refresh();
    }
}
