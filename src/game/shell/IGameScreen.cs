using Kestrin.Chess.Platform;

namespace Kestrin.Chess.Game.Shell;

/// <summary>
/// One screen of the interface: it builds its panel under "Canvas/AllParent" (named after <see cref="screen"/>),
/// answers the back key while it is shown, and hears when its panel is shown and hidden. The router keeps one
/// of each, in the order of <see cref="SCREEN"/>, which is also the order the panels are built and drawn in.
/// </summary>
public interface IGameScreen
{
    SCREEN screen { get; }

    /// <summary>Builds the panel once, while the scene is built; its buttons call the controller's operations.</summary>
    void build(SceneObject all, mainScript ctl);

    /// <summary>The back key (and the BACK button) while this screen is shown and no panel is open over it.</summary>
    void back();

    /// <summary>The panel has just been shown, at the end of the fly-out.</summary>
    void enter() { }

    /// <summary>The panel is about to be hidden, at the end of the fly-out.</summary>
    void leave() { }
}
