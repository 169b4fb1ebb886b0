/*
 * Plays whole fights on the sample's battle screen and checks by geometry what the player sees.
 * For each test the constructor starts a game server, boots the patched client and steps it
 * through the download prompt to the home screen. A test then clears the window caches, seeds
 * GameRandom and calls OpenBattle, which gathers the scene objects into a Stage; PlayUntilResult
 * steps the fight and runs a check after every frame. Window manager, random source, screen size
 * and the server's environment variable are static or process-wide, so the seed must be set before
 * the battle opens.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Cameras;
using Engine.Scene.Rendering;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Layout;
using Game.BaseSystem;
using Game.BaseSystem.Graphics;
using Integration.Tests.Boot;
using TestSupport;

namespace Integration.Tests.Battle;

/// <summary>
/// The sample's battle screen on the patched sample, on a phone-shaped screen, watched from its scene: the scene
/// camera, the fighters' meshes, the bolt, the name plates, the header and the result panel.
/// </summary>
public sealed class SampleBattleTests : IClassFixture<SampleContentFixture>, IDisposable
{
    private const string BATTLE_WINDOW = "GameLogic.Windows.SampleBattleWindow";
    private const string HOME_WINDOW = "GameLogic.Windows.SampleHomeWindow";
    private const float FRAME_TIME = 1f / 30;
    /// <summary>
    /// Thirty frames a second for 300 seconds: 9,000 frames, after which a fight counts as stuck.
    /// </summary>
    private const int MAX_FIGHT_FRAMES = 30 * 300;
    // The eye never comes this close to a fighter: nearer, the near plane cuts into it as the camera passes.
    private const float CLEARANCE = 1f;
    /// <summary>
    /// Steps along the eye's way in one frame; with both ends included, 11 points are tested.
    /// </summary>
    private const int PATH_SAMPLES = 10;

    private readonly DevServerProcess _server;
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the value from before
    /// the test changes it.
    /// </summary>
    private readonly string? _previousAddress = Environment.GetEnvironmentVariable("GAME_SERVER_URL");
    private readonly PatchFlowRun _run;

    public SampleBattleTests(SampleContentFixture content)
    {
        _server = DevServerProcess.Start("--content", content.Content.CdnRoot, "--game");
        // Only the scheme changes, and the socket path is appended. It is set before Boot so that
        // the client finds this server when it logs in.
        Environment.SetEnvironmentVariable("GAME_SERVER_URL", _server.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws");
        _run = new PatchFlowRun(content.Content, _server.BaseUrl);
        // Set before the boot, so the screens are laid out in the tall 9:16 shape from the start.
        Screen.SetSize(360, 640);
        _run.Boot();
        _run.StepUntil(() => _run.FoundUpdates == 1, "the download prompt");
        _run.PressOnlyBox();
        // After login the player is on the home screen.
        _run.StepUntil(() => WindowManager.GetWindow(HOME_WINDOW) is { IsPrepare: true }, "the home screen");
        _run.Host.RunFrames(30);
    }

    public void Dispose()
    {
        // The client ends while its server still runs. A null previous address removes the
        // variable again.
        _run.Dispose();
        Environment.SetEnvironmentVariable("GAME_SERVER_URL", _previousAddress);
        _server.Dispose();
    }

    [Fact]
    public void Fights_of_several_seeds_frame_the_bolts_target_and_every_survivor_and_fly_over_the_fighters()
    {
        var closeUps = 0;
        foreach (var seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            // A new window each time, its fight seeded afresh.
            WindowManager.ClearAllCaches();
            GameRandom.SetSeed(seed);
            var stage = OpenBattle();
            var eye = stage.Camera.Transform.Position;
            // Each call tests the way from the last position to the present one and then moves eye
            // on, so successive calls cover the flight without a gap.
            void AssertClear() => eye = AssertClearOfFighters(stage, eye, seed);
            var panel = PlayUntilResult(stage, () =>
            {
                AssertClear();
                // The target is checked only while the bolt is alive and the camera has arrived;
                // during a transition it may still be out of view.
                if (stage.Lightning is { ActiveInHierarchy: true } bolt && !bolt.GetComponent<LightningRenderer>()!.IsDead && !stage.Switcher.IsTransitioning)
                {
                    // The bolt ends on its target's body: the fighter whose middle is nearest its end.
                    var end = bolt.GetComponent<LightningRenderer>()!.endPoint;
                    // The bolt does not name its target, so it is found by distance from the
                    // torso; fighters already down are left out.
                    var target = stage.Fighters.Where(f => f.ActiveInHierarchy).MinBy(f => Vector3.Distance(f.Transform.Find("Body/Hips/Torso")!.Position, end))!;
                    AssertInView(stage, target, $"seed {seed}: the bolt's target {target.Name} in the close-up");
                    // Counts frames, not bolts. The check after the loop needs at least one, or
                    // the close-up test would have passed without testing anything.
                    closeUps++;
                }
            });

            Assert.False(stage.Switcher.IsTransitioning, $"seed {seed}: the victory view has been reached");
            var survivors = stage.Fighters.Where(f => f.ActiveInHierarchy).ToArray();
            Assert.NotEmpty(survivors);
            foreach (var survivor in survivors)
            {
                AssertInView(stage, survivor, $"seed {seed}: survivor {survivor.Name} in the victory view");
            }
            var champion = panel.Transform.Find("Champion")!.SceneObject.GetComponent<UIMeshRenderer>()!.mesh!.Name;
            // The panel shows a mesh whose name is compared with the survivors' material names, so
            // the champion must be a model still standing.
            Assert.Contains(champion, survivors.Select(ModelName));

            // Another fight from the panel: the camera flies back to the overview over everyone's heads.
            panel.Transform.Find("BtnAgain")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
            // 45 frames are 1.5 seconds of flight. The fighters are up again for the new fight, so
            // the camera has to clear all that are active.
            for (var i = 0; i < 45; i++)
            {
                _run.Host.Step(FRAME_TIME);
                AssertClear();
            }
            Assert.All(stage.Fighters, f => Assert.True(f.ActiveInHierarchy, $"seed {seed}: {f.Name} back for the next fight"));
            WindowManager.CloseWindow(BATTLE_WINDOW);
            _run.Host.RunFrames(30, FRAME_TIME);
        }
        Assert.True(closeUps > 0, "no fight showed a skill's close-up");
    }

    [Fact]
    public void A_screen_narrowed_while_the_winners_are_shown_frames_the_survivors_again()
    {
        WindowManager.ClearAllCaches();
        // Two knights left, one at each end of their row.
        GameRandom.SetSeed(2);
        var stage = OpenBattle();
        PlayUntilResult(stage, static () => { });
        // The width-to-height ratio falls from 0.56 to 0.33, so a view framed for the old screen
        // would cut off fighters at the sides.
        Screen.SetSize(240, 720);
        // Gives the camera a few frames to take up the new size before the corners are checked.
        _run.Host.RunFrames(3, FRAME_TIME);

        var survivors = stage.Fighters.Where(f => f.ActiveInHierarchy).ToArray();
        Assert.NotEmpty(survivors);
        foreach (var survivor in survivors)
        {
            AssertInView(stage, survivor, $"survivor {survivor.Name} on the narrower screen");
        }
    }

    [Fact]
    public void Entering_the_battle_again_starts_a_new_fight_without_the_last_bolt_or_result()
    {
        WindowManager.ClearAllCaches();
        GameRandom.SetSeed(3);
        var stage = OpenBattle();
        // Leaves the fight while the bolt is showing, the state most likely to be carried into the
        // next one.
        Assert.True(StepUntil(() => stage.Lightning!.ActiveInHierarchy), "a mage's bolt");
        ReEnter();
        AssertNewFight(stage);

        PlayUntilResult(stage, static () => { });
        ReEnter();
        // The Stage from the first opening is used again, so the very objects that showed the old
        // fight must have been reset.
        AssertNewFight(stage);
        // The panel has to be gone, because PlayUntilResult takes its presence as the end of a
        // fight.
        Assert.Null(WindowManager.GetWindow(BATTLE_WINDOW)!.transform!.Find("ResultPanel"));
    }

    [Fact]
    public void Name_plates_stay_inside_the_field_below_the_header()
    {
        WindowManager.ClearAllCaches();
        GameRandom.SetSeed(2);
        var stage = OpenBattle();
        var window = WindowManager.GetWindow(BATTLE_WINDOW)!.transform!;
        var camera = window.SceneObject.GetComponentInParent<Canvas>()!.EventCamera;
        // Measured once with the canvas's camera, the one used for the plates too, so both
        // rectangles are in the same screen coordinates.
        var header = RectTransformUtility.ScreenBounds(window.Find("Header")!.SceneObject.RectTransform!, camera);
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        var platesShown = 0;
        PlayUntilResult(stage, () =>
        {
            foreach (var plate in SceneManager.FindAll<UIFollowTarget>(includeInactive: false).Where(p => p.visible))
            {
                var rect = RectTransformUtility.ScreenBounds(plate.SceneObject.RectTransform!, camera);
                // Half a pixel is allowed for rounding. The upper edge is missing here because the
                // header's lower edge below is the stricter limit.
                Assert.True(rect.XMin >= screen.XMin - 0.5f && rect.XMax <= screen.XMax + 0.5f && rect.YMin >= screen.YMin - 0.5f,
                    $"{plate.Name} at {rect} leaves the screen {screen}");
                Assert.True(rect.YMax <= header.YMin + 0.5f, $"{plate.Name} at {rect} reaches over the header {header}");
                platesShown++;
            }
        });
        // Without this, a fight in which no plate was visible would pass unchecked.
        Assert.True(platesShown > 0, "no plate was shown");
    }

    private Stage OpenBattle()
    {
        var home = SceneManager.FindAll<Button>(includeInactive: false).Single(b => b.Name == "BtnBattle");
        home.OnClick.Invoke();
        _run.StepUntil(() => SceneManager.RootObjects.Any(o => o.Name == "Battle" && o.ActiveInHierarchy), "the battle stage");
        // One frame more: the stage's components start, and the camera takes its overview.
        _run.Host.Step(FRAME_TIME);
        // Skips a stage of the same name that has been destroyed, since Single would throw on two
        // matches.
        var root = SceneManager.RootObjects.Single(o => o.Name == "Battle" && !o.IsDestroyed);
        // Fighters are the root's direct children that have an AnimationPlayer, which keeps the
        // bolt and the scenery out of the count of six.
        var fighters = root.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<AnimationPlayer>() != null).ToArray();
        Assert.Equal(6, fighters.Length);
        var camera = CameraManager.mainCamera!;
        return new Stage(root, fighters, camera, camera.GetComponent<CameraStateSwitcher>()!, root.Transform.Find("Lightning")?.SceneObject);
    }

    private void ReEnter()
    {
        // Closing is followed by a second of frames, so the home screen's button can be found
        // again when it is pressed.
        WindowManager.CloseWindow(BATTLE_WINDOW);
        _run.Host.RunFrames(30, FRAME_TIME);
        SceneManager.FindAll<Button>(includeInactive: false).Single(b => b.Name == "BtnBattle").OnClick.Invoke();
        _run.StepUntil(() => WindowManager.GetWindow(BATTLE_WINDOW) is { IsPrepare: true, IsActive: true }, "the battle window again");
        _run.Host.Step(FRAME_TIME);
    }

    private static void AssertNewFight(Stage stage)
    {
        Assert.False(stage.Lightning!.ActiveInHierarchy, "the last fight's bolt still shows");
        Assert.All(stage.Fighters, f => Assert.True(f.ActiveInHierarchy, $"{f.Name} is not back on its feet"));
        Assert.False(stage.Switcher.IsTransitioning);
        // The first state is the overview. Half a unit of tolerance allows for a camera that has
        // already moved a little in the frame just stepped.
        Assert.True(Vector3.Distance(stage.Switcher.states[0].position, stage.Camera.Transform.Position) < 0.5f, "the new fight starts from the overview");
    }

    /// <summary>Steps the fight until its result panel shows, calling <paramref name="eachFrame"/> after every frame; returns the panel.</summary>
    private SceneObject PlayUntilResult(Stage stage, Action eachFrame)
    {
        var window = WindowManager.GetWindow(BATTLE_WINDOW)!.transform!;
        SceneObject? panel = null;
        Assert.True(StepUntil(() =>
        {
            // Runs before the panel is looked up, so the frame in which the fight ends is checked
            // too.
            eachFrame();
            panel = window.Find("ResultPanel")?.SceneObject;
            return panel != null;
        }), $"the fight did not end in {MAX_FIGHT_FRAMES * FRAME_TIME} s; {stage.Fighters.Count(f => f.ActiveInHierarchy)} standing");
        return panel!;
    }

    private bool StepUntil(Func<bool> condition)
    {
        // Steps before it tests, so at least one frame passes even if the condition already holds.
        // False means the limit was reached; the callers assert on it.
        for (var i = 0; i < MAX_FIGHT_FRAMES; i++)
        {
            _run.Host.Step(FRAME_TIME);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Checks the eye's way from <paramref name="from"/> to where it is now (a fast move jumps far in one frame) and returns where it is.</summary>
    private static Vector3 AssertClearOfFighters(Stage stage, Vector3 from, int seed)
    {
        var to = stage.Camera.Transform.Position;
        foreach (var fighter in stage.Fighters.Where(f => f.ActiveInHierarchy))
        {
            // The box is taken once, from the fighter's present pose, and the whole way of the eye
            // is measured against it.
            var (min, max) = WorldBox(fighter);
            for (var i = 0; i <= PATH_SAMPLES; i++)
            {
                var eye = Vector3.Lerp(from, to, (float)i / PATH_SAMPLES);
                // Clamping gives the point of the box nearest the eye. For a box from 0 to 1 on
                // each axis and an eye at (3, 0.5, 0.5) that is (1, 0.5, 0.5), a distance of 2; an
                // eye inside the box gives 0.
                var distance = Vector3.Distance(eye, Vector3.Clamp(eye, min, max));
                Assert.True(distance >= CLEARANCE, $"seed {seed}: the camera passing {eye} comes within {distance:F2} m of {fighter.Name} ({min}..{max})");
            }
        }
        return to;
    }

    /// <summary>Every corner of the fighter's drawn meshes inside the part of the scene camera's view below the header.</summary>
    private static void AssertInView(Stage stage, SceneObject fighter, string what)
    {
        var window = WindowManager.GetWindow(BATTLE_WINDOW)!.transform!;
        var header = RectTransformUtility.ScreenBounds(window.Find("Header")!.SceneObject.RectTransform!, window.SceneObject.GetComponentInParent<Canvas>()!.EventCamera);
        // The header's lower edge as a share of the screen height: at pixel 576 of 640 it is 0.9,
        // and corners may not lie above that.
        var top = header.YMin / Screen.Height;
        foreach (var corner in Corners(fighter))
        {
            var p = stage.Camera.WorldToViewportPoint(corner);
            // Depth is tested too, because a point behind the camera can still project to
            // coordinates between 0 and 1.
            Assert.True(p.Z > stage.Camera.NearClipPlane && p.X >= 0 && p.X <= 1 && p.Y >= 0 && p.Y <= top,
                $"{what}: its point {corner} is at viewport {p} (the header starts at {top:F3})");
        }
    }

    private static (Vector3 Min, Vector3 Max) WorldBox(SceneObject fighter)
    {
        // Starts with the limits reversed, so the first corner replaces both.
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var corner in Corners(fighter))
        {
            (min, max) = (Vector3.Min(min, corner), Vector3.Max(max, corner));
        }
        return (min, max);
    }

    private static IEnumerable<Vector3> Corners(SceneObject fighter)
    {
        foreach (var renderer in fighter.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh != null))
        {
            var bounds = renderer.Mesh!.Bounds;
            var world = renderer.Transform.LocalToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                // The three lowest bits of i choose the side on x, y and z: i = 5, binary 101,
                // gives (1, -1, 1). Counting from 0 to 7 reaches each corner once.
                var sign = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                // Corners are turned into world space one by one, so they follow the renderer's
                // rotation and scale, which transforming only the centre would miss.
                yield return Vector3.Transform(bounds.Center + sign * bounds.Extents, world);
            }
        }
    }

    /// <summary>The fighter's model: its meshes share one material named after it.</summary>
    private static string ModelName(SceneObject fighter) => fighter.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Name;

    /// <summary>
    /// References gathered once by OpenBattle. Lightning is null if the stage has no such child,
    /// while the tests that need the bolt rely on it being there.
    /// </summary>
    private sealed record Stage(SceneObject Root, SceneObject[] Fighters, Camera Camera, CameraStateSwitcher Switcher, SceneObject? Lightning);
}
