using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.BaseSystem;
using Integration.Tests.Boot;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>
/// The sample game, patched and running against the DevServer's content and game endpoints: the home screen's
/// "排行" button opens the rank board, which shows the server's first compressed rank page; dragging to the
/// bottom of the list asks for the next page, once per drag, until the rows grow.
/// </summary>
public sealed class RankWindowTests : IClassFixture<SampleContentFixture>
{
    private const string RANK_WINDOW = "GameLogic.Windows.SampleRankWindow";
    private const string SETTINGS_WINDOW = "GameLogic.Windows.SampleSettingsWindow";
    private readonly SampleContentFixture _content;

    public RankWindowTests(SampleContentFixture content) => _content = content;

    [Fact]
    public void The_rank_board_pages_in_the_next_rows_when_a_drag_reaches_the_bottom()
    {
        using var server = DevServerProcess.Start("--content", _content.Content.CdnRoot, "--game");
        var previousAddress = Environment.GetEnvironmentVariable("GAME_SERVER_URL");
        Environment.SetEnvironmentVariable("GAME_SERVER_URL", server.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws");
        try
        {
            using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
            EventSystem.Install(run.Host);
            run.Boot();
            run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
            run.PressOnlyBox();
            // The settings window the sample opens after starting its session: the rank board opens over the home screen.
            run.StepUntil(() => WindowManager.GetWindow(SETTINGS_WINDOW) is { IsPrepare: true }, "the settings window");
            WindowManager.CloseWindow(SETTINGS_WINDOW);
            run.Host.RunFrames(30);

            Click(run, SceneManager.FindAll<Button>(includeInactive: false).Single(b => b.Name == "BtnRank").SceneObject);
            run.StepUntil(() => List() is { ItemCount: > 0 }, $"the first rank page (rank window: {WindowManager.GetWindow(RANK_WINDOW)?.IsPrepare})");
            var list = List()!;
            Assert.Equal(50, list.ItemCount);
            var firstRow = list.ShownItems[0].View.Transform.Find("Name")!.SceneObject.GetComponent<Text>()!.Text;
            Assert.Equal("player-00000", firstRow);

            var bounds = RectTransformUtility.ScreenBounds(list.ViewportRect, list.GetComponentInParent<Canvas>()!.EventCamera);
            for (var drag = 0; drag < 60 && list.ItemCount == 50; drag++)
            {
                Drag(run, bounds.Center, new Vector2(0, bounds.Height * 0.6f));
                run.Host.RunFrames(10);
            }
            run.StepUntil(() => list.ItemCount == 100, "the second rank page");
            Assert.Contains(list.ShownItems, s => s.Index >= 49);
        }
        finally
        {
            Environment.SetEnvironmentVariable("GAME_SERVER_URL", previousAddress);
        }
    }

    private static RecyclingListView? List() =>
        WindowManager.GetWindow(RANK_WINDOW) is { IsPrepare: true, viewObject: { } view } ? view.GetComponentInChildren<RecyclingListView>() : null;

    private static Vector2 Centre(SceneObject obj)
    {
        var b = RectTransformUtility.ScreenBounds(obj.RectTransform!, obj.GetComponentInParent<Canvas>()!.EventCamera);
        return b.Center;
    }

    private static void Click(PatchFlowRun run, SceneObject obj)
    {
        var at = Centre(obj);
        Pointer(run, at, true);
        Pointer(run, at, false);
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> over eight frames and releases.</summary>
    private static void Drag(PatchFlowRun run, Vector2 from, Vector2 by)
    {
        Pointer(run, from, true);
        for (var i = 1; i <= 8; i++)
        {
            Pointer(run, from + by * i / 8, true);
        }
        Pointer(run, from + by, false);
    }

    private static void Pointer(PatchFlowRun run, Vector2 at, bool held)
    {
        Engine.Core.Input.SetMousePosition(at);
        Engine.Core.Input.SetMouseButton(MouseButton.Left, held);
        run.Host.Step();
    }
}
