using System.Globalization;
using Tarnholm.Game.Menu;
using Tarnholm.Game.Profile;
using Tarnholm.Platform.Audio;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Services;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Battle.Progression;

/// <summary>
/// The menu's level display and the level-ups with their gold and gem rewards. A battle that reaches the next
/// level has already stored its XP; the menu calls <see cref="CreditPendingLevelUp"/> on every arrival, which
/// performs the level-up found in the record once and shows the level-up panel.
/// </summary>
public sealed class LevelManager : Component, ILevelDisplay
{
    public const string LevelUpEvent = "LevelUp";

    public Text? levelNumberText;
    public Text? xpText;
    public Text? levelUpLevelText;
    public Text? levelUpGoldText;
    public Text? levelUpGemText;
    public GameObject? LevelUpPanel;
    public Slider? xpSlider;
    public int maxXP;

    /// <summary>Raised after a level-up, for the menu to refresh its energy, gold and gem counters.</summary>
    public event Action<LevelUp>? LevelledUp;

    protected override void Start() => LevelTextUpdate();

    public void LevelTextUpdate()
    {
        var db = DatabaseManager.instance;
        maxXP = GameManager.MaxXpForLevel(db.LevelNumber);
        if (xpSlider is not null)
        {
            xpSlider.MaxValue = maxXP;
            xpSlider.SetValueWithoutNotify(db.Xp);
        }
        if (levelNumberText is not null) levelNumberText.Value = db.LevelNumber.ToString(CultureInfo.InvariantCulture);
        if (xpText is not null) xpText.Value = string.Create(CultureInfo.InvariantCulture, $"{db.Xp}/{maxXP}");
    }

    /// <summary>Credits XP, with at most one level-up.</summary>
    public LevelUp? LevelUpdate(int xp)
    {
        var up = DatabaseManager.instance.Apply(null, d => LevelRules.Credit(d, xp)).Value;
        return Show(up);
    }

    /// <summary>
    /// Performs the level-up the record holds, if any (at most one), with its sound, analytics event and
    /// panel. Safe to call on every menu arrival: with nothing pending it only refreshes the display.
    /// </summary>
    public LevelUp? CreditPendingLevelUp()
    {
        var up = DatabaseManager.instance.Apply(RecordActions.Of(RecordActions.LevelUp), LevelRules.CreditPending);
        return Show(up.Accepted ? up.Value : null);
    }

    private LevelUp? Show(LevelUp? up)
    {
        if (up is not { } levelUp)
        {
            LevelTextUpdate();
            return null;
        }
        AudioManager.instance.PlayAudio(AudioCallers.levelUp);
        var level = levelUp.NewLevel.ToString(CultureInfo.InvariantCulture);
        if (levelUpLevelText is not null) levelUpLevelText.Value = level;
        if (levelUpGemText is not null) levelUpGemText.Value = levelUp.Gems.ToString(CultureInfo.InvariantCulture);
        if (levelUpGoldText is not null) levelUpGoldText.Value = Economy.CounterText.Gold(levelUp.Gold);
        LevelledUp?.Invoke(levelUp);
        GameServices.Of(World).Analytics.LogEvent(LevelUpEvent, AnalyticsParameter.Of(level, ""));
        LevelTextUpdate();
        if (LevelUpPanel is not null)
        {
            LevelUpPanel.SetActive(true);
            LevelUpPanel.GetComponent<LevelUpPanelView>()?.PlayIntro();
        }
        return up;
    }
}
