using BoxedBuilds.Game;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Harness;

/// <summary>What a player sees in one frame, in a few values that change exactly when a control shows or goes, the
/// camera starts or ends a blend, or an advert opens or closes.</summary>
internal readonly record struct ScreenSignature(SceneObject? LiveView, bool Blending, int Shown, bool Advert)
{
    public const int GoldIndex = 3;
    public const int SkipIndex = 6;

    /// <summary>How many controls are watched; their buttons fill an array of this length.</summary>
    public const int Watched = 7;

    /// <summary>Reads the screen; <paramref name="controls"/> receives the watched buttons, shown or not, in bit order:
    /// box "Open", "Build", "Continue", "Gold", tray "Open", "Continue", and the skip control.</summary>
    public static ScreenSignature Read(GameView view, Scene scene, Button?[] controls)
    {
        var g = view.Game;
        int shown = 0;
        if (g is not null)
        {
            Watch(view, g.boxCanvas, ChildNames.Open, 0, controls, ref shown);
            Watch(view, g.boxCanvas, ChildNames.Build, 1, controls, ref shown);
            Watch(view, g.boxCanvas, ChildNames.Continue, 2, controls, ref shown);
            Watch(view, g.boxCanvas, ChildNames.Gold, GoldIndex, controls, ref shown);
            Watch(view, g.constructionCanvas, ChildNames.Open, 4, controls, ref shown);
            Watch(view, g.constructionCanvas, ChildNames.Continue, 5, controls, ref shown);
            var skip = view.SkipControl();
            controls[SkipIndex] = skip;
            if (skip is not null && view.ShownSkipControl() is not null) shown |= 1 << SkipIndex;
        }
        bool advert = scene.FindSystem<LocalAdService>()?.Overlay is not null;
        return new ScreenSignature(view.LiveView, view.IsBlending, shown, advert);
    }

    private static void Watch(GameView view, SceneObject? canvas, string name, int bit, Button?[] controls, ref int shown)
    {
        controls[bit] = canvas?.Transform.Find(name)?.SceneObject.GetComponent<Button>();
        if (view.ShownButton(canvas, name) is not null) shown |= 1 << bit;
    }
}
