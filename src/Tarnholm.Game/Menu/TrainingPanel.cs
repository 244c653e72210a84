/*
 * Builds the Training card and hands the chosen level to the caller. Build opens the way: it makes
 * the MenuPanel, attaches this component to the panel's own object, then adds one row per level up
 * to Training.Levels. A click on a row's button closes the panel and passes the level number to
 * the start callback, so nothing here knows how a battle begins.
 */
using System.Globalization;
using System.Numerics;
using Tarnholm.Game.Battle;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// The menu's Training panel: one button for each training level, each saying how much the computer earns, so a
/// player can climb from the practice to a ranked battle in steps. Free, and nothing is won or lost.
/// </summary>
public sealed class TrainingPanel : Component
{
    private static readonly Vector2 CardSize = new(1040, 720);
    private static readonly Vector2 LevelButtonSize = new(300, 96);
    /// <summary>
    /// The step between row tops; with 96-high buttons it leaves 28 units between one button and
    /// the next.
    /// </summary>
    private const float RowHeight = 124f;
    private const float FirstRowTop = 290f;

    /// <summary>
    /// Indexed by level - 1, so the order must follow the level numbers.
    /// </summary>
    public static readonly string[] LevelNames = ["Gentle", "Steady", "Firm"];

    public const string Intro = "Fight the computer at an easier pace before your ranked battles. Training costs no energy, and nothing is won or lost.";

    /// <summary>
    /// Null until Build assigns it, so a component added in any other way has no panel.
    /// </summary>
    public MenuPanel Panel { get; private set; } = null!;

    /// <summary>The level buttons, level 1 first.</summary>
    public IReadOnlyList<Button> LevelButtons => levelButtons;

    private readonly List<Button> levelButtons = [];

    /// <summary>What a level's row says: the computer's income against rank 0's.</summary>
    public static string LevelText(int level)
    {
        // Numbers follow the player's culture as it is when the row is built; the label is not
        // rewritten later.
        var c = CultureInfo.CurrentCulture;
        var rankZero = BattleRuleSet.Standard.Ai.IncomePerTick(0, practice: false);
        return string.Create(c, $"Black earns {Training.IncomeOf(level)}$ a second (in a ranked battle at the first rank, {rankZero}$).");
    }

    public static TrainingPanel Build(UiParent parent, Action<int> start)
    {
        var panel = MenuPanel.Build(parent, "Training", CardSize, "Training");
        var training = panel.GameObject.AddComponent<TrainingPanel>();
        training.Panel = panel;
        var intro = Look.Label(panel.Card, "Intro", Intro, Look.Small, Look.Ink, TextAlign.TopLeft);
        intro.Wrap = true;
        intro.Place(new Vector2(0.5f, 1f), new Vector2(CardSize.X - 120, 110), new Vector2(0, -150));
        for (var level = 1; level <= Training.Levels; level++)
        {
            // Distance down from the card's top: 290 for level 1, 414 for level 2, 538 for level
            // 3.
            var top = FirstRowTop + (level - 1) * RowHeight;
            // A level beyond the named ones gets an empty title instead of an index error.
            var name = level <= LevelNames.Length ? LevelNames[level - 1] : "";
            var label = "Level " + level.ToString(CultureInfo.CurrentCulture);
            var button = Look.Button(panel.Card, "Level" + level.ToString(CultureInfo.InvariantCulture), label, Look.ButtonStyle.Primary, UiIcons.Play, LevelButtonSize);
            button.Place(new Vector2(0f, 1f), LevelButtonSize, new Vector2(60, -top));
            // The loop variable is shared by all the handlers, so without this copy each button
            // would start level Training.Levels + 1.
            var chosen = level;
            button.AddListener(() =>
            {
                panel.Close();
                start(chosen);
            });
            training.levelButtons.Add(button);
            var title = Look.Label(panel.Card, "Name" + level.ToString(CultureInfo.InvariantCulture), name, Look.Body - 2, Look.GoldLight, TextAlign.MiddleLeft);
            title.Bold = true;
            title.Place(new Vector2(0f, 1f), new Vector2(600, 44), new Vector2(390, -top - 2));
            var text = Look.Label(panel.Card, "Text" + level.ToString(CultureInfo.InvariantCulture), LevelText(level), Look.Caption, Look.Muted, TextAlign.TopLeft);
            text.Wrap = true;
            text.Place(new Vector2(0f, 1f), new Vector2(600, 56), new Vector2(390, -top - 46));
        }
        return training;
    }
}
