/*
 * Pairs tabs and pages by list position: Awake wires each tab's click to Show with its own index,
 * and Start opens the page that current holds by then.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>The settings' pages behind a row of tabs: one page shows at a time, its tab lit.</summary>
public class SettingTabs : Component
{
    public List<Button> tabs = new();
    public List<Node> pages = new();
    public Color selectedColor = new(0.184f, 0.502f, 0.929f);
    public Color idleColor = new(0.231f, 0.302f, 0.400f);
    public int current;

    protected override void Awake()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            // A copy for each pass; capturing i itself would leave every click with its final
            // value, tabs.Count.
            var index = i;
            tabs[i]?.OnClick.AddListener(() =>
            {
                BasePanel.PlayClick();
                Show(index);
            });
        }
    }

    protected override void Start() => Show(current);

    public void Show(int index)
    {
        if (pages.Count == 0) return;
        // Out-of-range indexes go to the nearest page: with three pages, 5 becomes 2.
        current = Math.Clamp(index, 0, pages.Count - 1);
        for (var i = 0; i < pages.Count; i++) pages[i]?.SetActive(i == current);
        for (var i = 0; i < tabs.Count; i++)
            if (tabs[i]?.GetComponent<Image>() is { } image) image.Color = i == current ? selectedColor : idleColor;
    }
}
