using System.Text;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Finds UI elements by path or name for scripts and tests, and tells whether one is shown.</summary>
internal static class UiLookup
{
    /// <summary>
    /// A full scene path, or a bare name that exactly one visible element under a canvas has. Missing,
    /// hidden and ambiguous elements throw, naming what was asked for.
    /// </summary>
    public static GameObject FindElement(World world, string pathOrName)
    {
        ArgumentException.ThrowIfNullOrEmpty(pathOrName);
        if (pathOrName.Contains('/'))
        {
            var go = world.Find(pathOrName) ?? throw new InvalidOperationException($"No UI element at {MessageValue.Quote(pathOrName)}.");
            if (!IsVisible(go))
                throw new InvalidOperationException($"UI element {MessageValue.Quote(pathOrName)} is hidden.");
            return go;
        }

        var found = new List<GameObject>();
        var hidden = 0;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
            Collect(roots[i], pathOrName, found, ref hidden);
        if (found.Count == 1)
            return found[0];
        if (found.Count > 1)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < found.Count; i++)
                sb.Append(i == 0 ? "" : ", ").Append(found[i].Path);
            throw new InvalidOperationException($"UI element name {MessageValue.Quote(pathOrName)} is ambiguous: {found.Count} visible elements ({sb}).");
        }

        throw new InvalidOperationException(hidden > 0
            ? $"UI element {MessageValue.Quote(pathOrName)} is hidden."
            : $"No UI element named {MessageValue.Quote(pathOrName)}.");
    }

    /// <summary>Active, under an enabled canvas, and not faded out by a canvas group.</summary>
    public static bool IsVisible(GameObject go)
    {
        if (!go.ActiveInHierarchy)
            return false;
        var underCanvas = false;
        for (var p = go; p is not null; p = p.Parent)
        {
            var comps = p.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { Enabled: true } g && g.Alpha <= 0f)
                    return false;
                if (comps[i] is Canvas { Enabled: true })
                    underCanvas = true;
            }
        }

        return underCanvas;
    }

    private static void Collect(GameObject go, string name, List<GameObject> found, ref int hidden)
    {
        if (go.Name == name && IsUi(go))
        {
            if (IsVisible(go))
                found.Add(go);
            else
                hidden++;
        }

        var kids = go.ChildList;
        for (var i = 0; i < kids.Count; i++)
            Collect(kids[i], name, found, ref hidden);
    }

    private static bool IsUi(GameObject go)
    {
        for (var p = go; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
                return true;
        }

        return false;
    }
}
