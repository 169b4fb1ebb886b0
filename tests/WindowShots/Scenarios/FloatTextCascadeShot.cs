using System.Numerics;
using System.Text.Json;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Game.BaseSystem;

namespace WindowShots.Scenarios;

/// <summary>
/// A cascade of three toasts from the sample's "FloatText" view over a light grey screen, shot while the last one
/// pops in, while all rest, and while they float up and fade. Beside the shots, their timeline: the real time each
/// toast started and the real time of each shot.
/// </summary>
public static class FloatTextCascadeShot
{
    // The design size's aspect, so the canvas scales the same along both axes.
    public const int WIDTH = 560;
    public const int HEIGHT = 994;
    public const float DT = 1f / 60;
    public const float GREY = 0.9f;

    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        var host = window.Host;
        UIRendererSystem.Install(host, window.Backend.Renderer);
        TweenManager.Initialize();
        SamplePackage.Start(host, scratch);
        var uiRoot = SceneObject.CreateUI("UIRoot");
        uiRoot.AddComponent<Canvas>();
        uiRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
        var background = SceneObject.CreateUI("Background", uiRoot.Transform);
        background.RectTransform!.StretchToParent();
        background.AddComponent<Image>().Color = new Color(GREY, GREY, GREY);
        TopUIManager.Initialize(uiRoot.Transform);
        var queue = TopUIManager.Root!.GetComponent<FloatText>()!;
        window.StepUntil(() => queue.IsTemplateReady, "the FloatText view");

        for (var i = 1; i <= 3; i++)
        {
            FloatText.Show("+" + i * 100);
        }
        var starts = new List<float>();
        var shots = new Dictionary<string, float>();
        void StepTo(Func<bool> due, string name)
        {
            for (var frame = 0; frame < 600; frame++)
            {
                var shoot = due();
                if (shoot)
                {
                    window.Backend.RequestScreenshot(Path.Combine(outDir, name));
                }
                host.Step(DT);
                if (queue.FloatingItems.Count > starts.Count)
                {
                    starts.Add(Time.RealtimeSinceStartup);
                }
                if (shoot)
                {
                    if (!window.Backend.LastScreenshotSaved)
                    {
                        throw new IOException(name + " was not saved");
                    }
                    shots[name] = Time.RealtimeSinceStartup;
                    return;
                }
            }
            throw new TimeoutException(name + " never came");
        }
        float Next() => Time.RealtimeSinceStartup + DT;

        StepTo(() => starts.Count == 3 && Next() - starts[2] >= 0.05f, "floattext-popping.png");
        StepTo(() => Next() - starts[2] >= 0.6f, "floattext-resting.png");
        StepTo(() => Next() - starts[0] >= 1.96f, "floattext-fading.png");
        File.WriteAllText(Path.Combine(outDir, "floattext.json"), JsonSerializer.Serialize(new { Starts = starts, Shots = shots }));
        TopUIManager.Dispose();
    }
}
