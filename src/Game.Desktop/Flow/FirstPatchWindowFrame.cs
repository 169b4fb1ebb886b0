using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Game.BaseSystem;

namespace Game.Desktop.Flow;

/// <summary>Logs one line at the end of the first frame that drew the patch window (the start-up benchmark waits for it).</summary>
public static class FirstPatchWindowFrame
{
    public const string LINE = "First patch-window frame drawn.";

    public static void Watch(GameHost host)
    {
        void Check()
        {
            foreach (var root in SceneManager.RootObjects)
            {
                if (root.ActiveInHierarchy && root.GetComponent<PatchWindow>() is { IsAlive: true })
                {
                    host.FrameEnded -= Check;
                    Log.Info(LINE);
                    return;
                }
            }
        }
        host.FrameEnded += Check;
    }
}
