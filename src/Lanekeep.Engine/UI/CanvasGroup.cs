using Lanekeep.Engine.Core;

namespace Lanekeep.Engine.UI;

/// <summary>Fades and gates a subtree: alphas multiply down the tree; a false flag anywhere above wins.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set
        {
            if (alpha == value) return;
            alpha = value;
            GameObjectOrNull?.Transform.LayoutTreeChanged(); // the pass multiplies alphas down the tree
        }
    }

    /// <summary>False makes buttons and toggles below ignore presses (they still block what lies under them).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through the subtree to whatever lies below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    internal static bool ChainInteractable(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    internal static bool ChainBlocksRaycasts(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled && !g.BlocksRaycasts) return false;
        }
        return true;
    }
}
