/*
 * Checks that GameState holds one value per running GameHost, and that the sample game's compiled
 * module relies on it and not on engine internals. The first test moves through two hosts in turn
 * to show creation, reuse and disposal. The second reads the module's metadata.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Engine.Core.Loop;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Util;

public sealed class GameStateTests
{
    [Fact]
    public void State_is_made_on_first_use_kept_for_the_host_and_disposed_with_it()
    {
        Notes first;
        using (var host = new GameHost())
        {
            // Existing only looks and creates nothing; reading Value makes the instance.
            Assert.Null(GameState<Notes>.Existing);
            first = GameState<Notes>.Value;
            first.Lines.Add("kept");
            Assert.Same(first, GameState<Notes>.Value);
            Assert.Same(first, GameState<Notes>.Existing);
        }
        Assert.True(first.Disposed);

        using var next = new GameHost();
        // The new host starts with no value, so the line added under the first host cannot leak
        // into it.
        Assert.Null(GameState<Notes>.Existing);
        Assert.Empty(GameState<Notes>.Value.Lines);
    }

    [Fact]
    public void The_sample_game_keeps_its_state_and_web_requests_in_the_base_layer_not_the_engine_internals()
    {
        // The DLL is read as a file and not loaded, and its type reference table lists the outside
        // types it uses.
        using var file = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "modules", "GameLogic.dll"));
        using var pe = new PEReader(file);
        var metadata = pe.GetMetadataReader();

        var referencedTypes = metadata.TypeReferences.Select(metadata.GetTypeReference)
            .Select(t => metadata.GetString(t.Namespace) + "." + metadata.GetString(t.Name));

        // Per-host state, the host itself, its main-thread queue and the asset layer's HTTP client are the engine's own.
        Assert.Empty(referencedTypes.Intersect(["Engine.Core.Loop.HostState`1", "Engine.Core.Loop.GameHost", "Engine.Core.Loop.MainThreadQueue", "Engine.Assets.Net.HttpFetch"]));
        // Generic types carry their parameter count after a backtick in metadata. This check also
        // shows that the list was really read, since an empty one would pass the check above.
        Assert.Contains("Game.BaseSystem.GameState`1", referencedTypes);
    }

    private sealed class Notes : IDisposable
    {
        public List<string> Lines { get; } = [];

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }
}
