/*
 * Times frames in which camera blending and UI work happen together, without a window. Run builds
 * one scene holding a camera with a brain, five prioritised views and three canvases of twenty
 * buttons, then hands its local Step to FrameStats. Step changes the inputs first, then advances
 * the driver, then collects the UI elements, so all three are inside the measured time.
 */
using System.Numerics;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Bench;

/// <summary>Frames of a scene with the camera rig mid-blend towards a moving target and three canvases of controls under a moving pointer.</summary>
public sealed class ViewAndUiBenchmark : IBenchmark
{
    public string Name => "view-ui";

    public string Description => "camera rig (5 views, following blend) + UI hover hit testing and layout of 3 canvases, 60 controls";

    public void Run(BenchmarkOptions options)
    {
        var scene = new Scene();
        var driver = new HeadlessDriver(scene);
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        brain.DefaultBlendTime = 1f;
        cam.AddComponent<PostProcessVolume>().Profile = new PostProcessProfile("look");

        var target = scene.CreateObject("target");
        var views = new VirtualCamera[5];
        for (int i = 0; i < views.Length; i++)
        {
            var v = scene.CreateObject($"view{i}").AddComponent<VirtualCamera>();
            // Priorities fall from 50 to 10, so view 0 ranks first and view 1, which follows the
            // target, comes next.
            v.Priority = 50 - i * 10;
            v.Transform.Position = new Vector3(i, 2, -5);
            if (i % 2 == 1) v.Follow = target.Transform;
            views[i] = v;
        }

        for (int c = 0; c < 3; c++)
        {
            var canvas = scene.CreateObject($"canvas{c}").AddComponent<Canvas>();
            canvas.SortOrder = c;
            var panel = scene.CreateObject("panel", canvas.Transform).AddComponent<UiRect>();
            panel.Size = new Vector2(900, 1600);
            panel.SceneObject.AddComponent<Image>().BlocksPointer = c == 0;
            for (int i = 0; i < 20; i++)
            {
                var rect = scene.CreateObject($"control{i}", panel.Transform).AddComponent<UiRect>();
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                // Four columns and five rows: control 19 lands at (760, 1300), and the 220 step
                // leaves 20 between controls 200 wide.
                rect.AnchoredPosition = new Vector2(100 + (i % 4) * 220, 100 + (i / 4) * 300);
                rect.Size = new Vector2(200, 120);
                rect.SceneObject.AddComponent<Image>();
                rect.SceneObject.AddComponent<Button>();
                scene.CreateObject("caption", rect.Transform).AddComponent<Label>().Text = "Open";
            }
        }

        var drawList = new List<UiElement>(256);
        var ui = scene.GetSystem<UiInputSystem>();
        int frame = 0;
        void Step()
        {
            frame++;
            // Keep a blend running: switch the top view every second, move the target and the pointer.
            if (frame % 120 == 0) views[0].SceneObject.SetActive(!views[0].SceneObject.ActiveSelf);
            target.Transform.Position = new Vector3(MathF.Sin(frame * 0.01f), 0, 0);
            // Both coordinates wrap separately, so the pointer sweeps across controls: frame 138
            // gives (138, 6).
            scene.Input.QueuePointerMove(new Vector2(frame % 540, (frame * 7) % 960));
            driver.Frame();
            ui.CollectElements(scene.Input.ViewportSize, drawList);
        }

        var stats = FrameStats.Run(Step, options.WarmupFrames, options.Frames);
        // The element count and the blending flag describe the state after the last frame, not the
        // whole run.
        stats.Print($"view-ui ({drawList.Count} elements drawn, blending: {brain.IsBlending})");
    }
}
