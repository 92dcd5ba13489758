using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.UI;

/// <summary>
/// A fade group: its alpha multiplies everything drawn in its subtree; when not interactable the controls in
/// it ignore the pointer; when it does not block, the pointer passes through its graphics to what lies under.
/// Nested groups multiply and combine, unless a group ignores its parents' groups.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups from <paramref name="node"/> up let its controls be used.</summary>
    public static bool AllowInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
