using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Game.Tests;

/// <summary>The ad controller with its notice panel (at zero scale), the analytics logger and the attribution
/// starter, as every test scene that runs the whole game manager needs them.</summary>
public static class ServiceControllers
{
    public static (AdManager Ads, SceneObject NoAdPanel) Add(Scene s)
    {
        var panel = s.CreateObject("No advert panel");
        panel.Transform.LocalScale = Vector3.Zero;
        var ads = s.CreateObject("Ads").AddComponent<AdManager>();
        ads.noAdAvailablePanel = panel;
        s.CreateObject("Analytics").AddComponent<AnalyticsManager>();
        s.CreateObject("Attribution").AddComponent<AttributionManager>();
        return (ads, panel);
    }
}
