using Engine.Core.Graphics;
using Engine.Core.Loop;

namespace TestSupport;

/// <summary>
/// Runs after the UI renderer in every frame and checks that the list it drew from retained batches equals a
/// full rebuild of the same frame; a test bed fails its test at the end when any frame differed, so a change
/// that does not mark its drawing stale shows in whichever test makes it.
/// </summary>
public sealed class RetainedDrawCheck : IFrameSystem
{
    private readonly DrawList _list;
    private readonly Action<DrawList> _buildFull;
    private readonly DrawList _full = new();
    private int _frame;

    /// <param name="list">The list the renderer hands on each frame.</param>
    /// <param name="buildFull">Draws the same frame from scratch into the list it is given.</param>
    private RetainedDrawCheck(DrawList list, Action<DrawList> buildFull)
    {
        _list = list;
        _buildFull = buildFull;
    }

    /// <summary>Off while a test measures what frames allocate: the comparison itself builds text.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The first difference seen, with its frame, or null.</summary>
    public string? Mismatch { get; private set; }

    public static RetainedDrawCheck Install(GameHost host, DrawList list, Action<DrawList> buildFull)
    {
        var check = new RetainedDrawCheck(list, buildFull);
        host.AddSystem(FramePhase.Render, check);
        return check;
    }

    public void Step()
    {
        _frame++;
        if (Mismatch != null || !Enabled)
        {
            return;
        }
        _buildFull(_full);
        var difference = DrawListText.FirstDifference(DrawListText.Of(_list), DrawListText.Of(_full));
        if (difference != null)
        {
            Mismatch = $"frame {_frame}: retained drawing differs from a full rebuild at {difference}";
        }
    }

    public void AssertSame()
    {
        if (Mismatch != null)
        {
            throw new Xunit.Sdk.XunitException(Mismatch);
        }
    }
}
