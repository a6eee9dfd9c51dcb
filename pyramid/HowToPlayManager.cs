/*
 * Shows one help panel at a time, with the first child of the matching page object lit beside it.
 * Next, Previous and both start-up hooks go through ShowPage, which sets panels, pages and buttons
 * from a single index, so they cannot drift apart. Disabling the object resets that index, so each
 * opening begins at page 0.
 */
using Engine.UI;
using Engine;

namespace Pyramid;

/// <summary>The how-to-play pages, turned with next and previous.</summary>
public sealed class HowToPlayManager : Behaviour
{
    public List<SceneObject> panels = new();
    public List<SceneObject> pages = new();
    public Button? close, next, previous;
    public int _Current;
    public SceneObject? parent;

    protected override void OnEnable() => ShowPage(0);

    // The pages may be added after the manager woke (a builder fills the lists): show page 0 again.
    protected override void Start() => ShowPage(_Current);

    protected override void OnDisable() => _Current = 0;

    public void Next()
    {
        if (_Current >= panels.Count - 1) return;
        ShowPage(_Current + 1);
    }

    public void Previous()
    {
        if (_Current <= 0) return;
        ShowPage(_Current - 1);
    }

    /// <summary>
    /// Switching off its own object comes last and runs OnDisable, which puts the index back to 0.
    /// </summary>
    public void Close()
    {
        foreach (var p in panels) p.SetActive(false);
        foreach (var p in pages) if (p.Transform.ChildCount > 0) p.Transform.GetChild(0).SceneObject.SetActive(false);
        parent?.SetActive(false);
        SceneObject.SetActive(false);
    }

    private void ShowPage(int index)
    {
        for (var i = 0; i < panels.Count; i++)
        {
            panels[i].SetActive(i == index);
            if (i < pages.Count && pages[i].Transform.ChildCount > 0) pages[i].Transform.GetChild(0).SceneObject.SetActive(i == index);
        }
        _Current = index;
        // With 4 panels, index 3 is last: next is hidden and close appears.
        var last = index == panels.Count - 1;
        next?.SceneObject.SetActive(!last);
        previous?.SceneObject.SetActive(index > 0);
        close?.SceneObject.SetActive(last);
        // The shared parent is visible only for panels that sit directly under it.
        if (parent != null && index < panels.Count) parent.SetActive(panels[index].Transform.Parent == parent.Transform);
    }
}
