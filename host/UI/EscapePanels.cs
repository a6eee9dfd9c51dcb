using Engine;
using Engine.UI;

/// <summary>
/// A panel over the game (settings, help, a question) that Esc closes the way its close / back control
/// would. Every <see cref="Popup"/> is one; a game's own panel opts in with an <see cref="EscapeClose"/>
/// on its root, or by implementing this and calling <see cref="EscapePanels.Opened"/> when it shows.
/// </summary>
public interface IEscapePanel
{
    /// <summary>Showing now, and Esc may close it.</summary>
    bool IsOpenForEscape { get; }

    /// <summary>Closes the panel as its close / back control does (its sound included).</summary>
    void Escape();
}

/// <summary>The panels in the order they opened: Esc goes to the one opened last that still shows.</summary>
public static class EscapePanels
{
    private static readonly List<IEscapePanel> Open = [];

    /// <summary>The panel has just shown: it is the topmost now.</summary>
    public static void Opened(IEscapePanel panel)
    {
        Open.Remove(panel);
        Open.Add(panel);
    }

    /// <summary>The topmost showing panel, if any; panels that closed or went are forgotten.</summary>
    public static IEscapePanel? Topmost()
    {
        for (var i = Open.Count - 1; i >= 0; i--)
        {
            var p = Open[i];
            if (p is not Component { IsDestroyed: true } && p.IsOpenForEscape) return p;
            Open.RemoveAt(i);
        }
        return null;
    }

    /// <summary>Esc for the panels: closes the topmost one. False when none shows (Esc means something else then).</summary>
    public static bool EscapeTopmost()
    {
        if (Topmost() is not { } panel) return false;
        panel.Escape();
        return true;
    }
}

/// <summary>
/// Lets a game's own panel (one not built as a <see cref="Popup"/>) close on Esc: put it on the panel's
/// root and give it the control that closes the panel, or an action for when that control is hidden:
/// <code>panel.SceneObject.AddComponent&lt;EscapeClose&gt;().Control = resumeButton;</code>
/// </summary>
public sealed class EscapeClose : Behaviour, IEscapePanel
{
    /// <summary>Esc clicks this when it can be clicked.</summary>
    public Button? Control { get; set; }
    /// <summary>Runs on Esc when <see cref="Control"/> cannot be clicked (or there is none).</summary>
    public Action? Otherwise { get; set; }

    public bool IsOpenForEscape => IsActiveAndEnabled;

    protected override void OnEnable() => EscapePanels.Opened(this);

    public void Escape()
    {
        if (Control?.Click() == true) return;
        Otherwise?.Invoke();
    }
}
