/*
 * Builds a widget panel from JSON text, places a copy under a canvas and checks layout, colours,
 * slider and click wiring together. The text names component types, properties, nodes and a
 * method, so it has to stay in step with the code it refers to. LevelPicker is the receiving end:
 * a click on the Level4 button reaches its Pick method through the call described in the JSON.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Tests.Content;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

/// <summary>Records the level a content-configured button asks for.</summary>
public sealed class LevelPicker : Component
{
    public List<int> Picked = new();
    /// <summary>
    /// Named as a string in the panel's onClick, so renaming it or the class breaks the content and
    /// not the build.
    /// </summary>
    public void Pick(int level) => Picked.Add(level);
}

public class WidgetContentTests
{
    /// <summary>
    /// References come in two forms here: "/LevelPanel" starts at the root, while "Fill" is looked
    /// up from the node that holds the slider.
    /// </summary>
    private const string Panel = """
        {
          "name": "LevelPanel",
          "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, -40]},
            {"type": "CanvasGroup", "alpha": 0.5},
            {"type": "LevelPicker"}
          ],
          "children": [
            {
              "name": "Level4",
              "components": [
                {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [120, 60], "anchoredPosition": [10, -10]},
                {"type": "Image", "color": "#ff000080", "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.5},
                {"type": "Button", "pressedColor": "#808080ff",
                 "onClick": {"calls": [{"target": {"ref": "/LevelPanel", "component": "LevelPicker"}, "method": "Pick", "argument": "Int", "intArgument": 4}]}}
              ],
              "children": [
                {"name": "Label", "components": [
                  {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                  {"type": "Text", "content": "Level 4", "fontSize": 24, "alignment": "MiddleCenter", "color": "#d30000ff"}
                ]}
              ]
            },
            {
              "name": "Volume",
              "components": [
                {"type": "RectTransform", "sizeDelta": [200, 20]},
                {"type": "Slider", "value": 30, "maxValue": 100, "wholeNumbers": true, "fillRect": {"ref": "Fill", "component": "RectTransform"}}
              ],
              "children": [{"name": "Fill", "components": [{"type": "RectTransform"}, {"type": "Image"}]}]
            }
          ]
        }
        """;

    [Fact]
    public void A_panel_template_written_in_content_builds_and_works_under_a_canvas()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        var template = content.Loader.ReadNodeText("content/resources/UI/LevelPanel.json", Panel);
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);

        var panel = Node.Instantiate(template, canvas.Node);
        engine.Tick(UiFixture.Frame);
        var list = engine.GetModule<CanvasSystem>().BuildDrawList();

        Assert.Equal(new Vector2(760, 560), panel.GetComponent<RectTransform>()!.Size);
        var button = list.Commands.Single(c => c.Node!.Name == "Level4");
        Assert.Equal(new Vector2(30, 30), button.TopLeft); // 20 in from the panel's edge, 10 in from its top-left
        // The group's alpha of 0.5 multiplies the image's own, hex 80 or 128 of 255. The label
        // below inherits the same 0.5 on a full alpha, and its red is hex d3, or 211.
        Assert.Equal(0.5f * (128f / 255f), button.Color.A, 4);
        Assert.Equal(ImageType.Filled, button.ImageType);
        var label = list.Commands.Single(c => c.Kind == UiDrawKind.Text);
        Assert.Equal("Level 4", label.Text);
        Assert.Equal(new Color(211 / 255f, 0, 0, 0.5f), label.Color);
        var slider = panel.FindChild("Volume")!.GetComponent<Slider>()!;
        Assert.Equal(30f, slider.Value); // the value was written before its range and still holds
        // The slider shows its value by moving the fill's right anchor: 30 of 0 to 100 gives 0.3.
        Assert.Equal(0.3f, slider.FillRect!.AnchorMax.X, 4);

        // Pointer Y counts from the bottom. The button's top-left is at (30, 570) and it is
        // 120x60, so (60, 550) is inside. The label covers the button, yet the click has to arrive
        // at the button.
        UiFixture.Click(engine, new Vector2(60, 550));
        // The picker read here belongs to the instance, so the call's target must have moved to
        // the copy and not stayed on the template.
        Assert.Equal(new[] { 4 }, panel.GetComponent<LevelPicker>()!.Picked);
    }
}
