using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Widgets;

/// <summary>A tab group: one page shown, the selection arrow moved under that page's tab.</summary>
public static class TabPages
{
    public static void Show(SceneObject?[] pages, SceneObject?[] tabs, SceneObject? arrow, int val)
    {
        if (val < 0 || val >= pages.Length) return;
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == val);
        var tab = val < tabs.Length ? tabs[val] : null;
        if (arrow == null || tab == null) return;
        arrow.SetParent(tab, false);
        arrow.SetSiblingIndex(0);
        // Off and on again, so the arrow's widening starts over under the new tab.
        arrow.SetActive(false);
        arrow.SetActive(true);
    }
}
