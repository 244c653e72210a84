/*
 * Build lays out the headers, pages, rule and marker, then hands them to a new InfoPanel and wires
 * each header's click to TabClicked with its index. TabClicked moves the shared marker, swaps the
 * visible page and recolours the two headers involved. Both arrays are indexed by tab, and
 * currentPanelIndex must match the page that is showing, because the next click hides that one.
 */
using System.Numerics;
using Tarnholm.Platform;
using Tarnholm.Platform.Scene;
using Tarnholm.Platform.Tweens;
using Tarnholm.Platform.UI;

namespace Tarnholm.Game.Menu;

/// <summary>
/// A tabbed panel: a row of tab headers, one content panel per tab and a focus marker that slides from the old
/// tab to the new one. Tab 0 is open when it is created.
/// </summary>
public sealed class InfoPanel : Component
{
    public RectTransform[] tapTransforms = [];
    public GameObject[] panels = [];
    public RectTransform focusTransform = null!;
    public int currentPanelIndex;
    public Color tabTextColor = Tuning.Menu.TabTextColor;

    private Tween? slide;

    public void TabClicked(int i)
    {
        // The unsigned cast rejects negatives too: -1 becomes 4294967295, which is beyond any
        // array length.
        if (i == currentPanelIndex || (uint)i >= (uint)tapTransforms.Length) return;
        MenuSounds.Click(World);

        // The marker changes parent where it stands, then slides into its place under the new tab.
        var before = focusTransform.GetCanvasRect();
        var target = tapTransforms[i];
        focusTransform.Transform.SetParent(target.Transform, worldPositionStays: false);
        var home = Tuning.Menu.TabFocusPosition;
        focusTransform.AnchoredPosition = home;
        var after = focusTransform.GetCanvasRect();
        // Starting from the measured difference keeps the marker visually still: with before.X at
        // 40 and after.X at 440 it begins 400 to the left of home. A click during a slide
        // therefore continues from wherever the marker has got to.
        focusTransform.AnchoredPosition = home + new Vector2(before.X - after.X, before.Y - after.Y);
        // Two live tweens would both write the marker's position, so the old one ends first.
        slide?.Kill();
        slide = focusTransform.DOAnchorPos(home, Tuning.Menu.TabSlideSeconds).SetUpdate(true);

        panels[currentPanelIndex].SetActive(false);
        panels[i].SetActive(true);
        SetHeaderColor(i, Color.White);
        // The old index is still needed here, so currentPanelIndex changes last.
        SetHeaderColor(currentPanelIndex, tabTextColor);
        currentPanelIndex = i;
    }

    private void SetHeaderColor(int i, Color color)
    {
        var label = tapTransforms[i].GetComponentInChildren<Text>();
        if (label is not null) label.Color = color;
    }

    /// <summary>Builds tab headers and pages inside <paramref name="parent"/>; returns the pages to fill.</summary>
    public static InfoPanel Build(UiParent parent, string name, string[] tabs, Vector2 size, Vector2 offset)
    {
        var root = Ui.Node(parent, name);
        root.Center(size, offset);
        // Headers share the width equally: 900 across three tabs gives 300 each, at 0, 300 and
        // 600. At least one tab is required, since the marker is parented to headers[0].
        var width = size.X / tabs.Length;
        var headers = new RectTransform[tabs.Length];
        var pages = new GameObject[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = Ui.Button(root, "Tab" + i, tabs[i]);
            var plate = (Image)tab.TargetGraphic!;
            plate.Color = Color.Clear;
            plate.Place(new Vector2(0f, 1f), new Vector2(width, 80), new Vector2(i * width, 0));
            tab.Label!.FontSize = Look.ButtonText;
            tab.Label.Color = i == 0 ? Color.White : Tuning.Menu.TabTextColor;
            headers[i] = plate.Rect();

            var page = Ui.Node(root, "Page" + i);
            page.SetAnchors(Vector2.Zero, Vector2.One);
            page.SizeDelta = new Vector2(0, -110);
            // The page is 110 shorter than the root; with a centred pivot, moving it down by half
            // of that leaves the whole gap at the top for the headers and rule.
            page.AnchoredPosition = new Vector2(0, -55);
            page.GameObject.SetActive(i == 0);
            pages[i] = page.GameObject;
        }

        var rule = Ui.Image(root, "Rule", Look.Line);
        rule.RaycastTarget = false;
        rule.Place(new Vector2(0.5f, 1f), new Vector2(size.X, 2), new Vector2(0, -93));
        var marker = Ui.Image(headers[0], "Focus", Look.Gold, "rounded");
        marker.CornerRadius = 3f;
        marker.RaycastTarget = false;
        var focus = marker.Rect().Center(new Vector2(width * 0.6f, 6), Tuning.Menu.TabFocusPosition);
        var info = root.GameObject.AddComponent(new InfoPanel { tapTransforms = headers, panels = pages, focusTransform = focus });
        for (var i = 0; i < tabs.Length; i++)
        {
            var header = headers[i].GetComponent<Button>()!;
            header.AddListener(info.TabClicked, i);
        }

        return info;
    }
}
