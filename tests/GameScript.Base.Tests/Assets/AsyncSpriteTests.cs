/*
 * Exercises the SetSprite calls on images, the AsyncSprite component that carries each load, and
 * the atlas index that decides whether a name comes from an atlas or is a single sprite.
 * Construction installs a placeholder and then steps the host until the index is loaded, so each
 * test starts with both ready. A test calls SetSprite, reads the override sprite at once to see
 * the placeholder or a cached sprite, and uses Shown to step until the named sprite arrives. The
 * sprite cache and the default package are static, so counts are read from them directly.
 */
using Engine.Assets;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.UI.Graphics;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Assets;

public sealed class AsyncSpriteTests : IDisposable
{
    private readonly AssetObjectsFixture _f = new();
    private readonly Sprite _placeholder = new(Texture2D.Solid(4, 4, Color.Gray, "placeholder"), name: "placeholder");

    public AsyncSpriteTests()
    {
        Placeholder(_placeholder);
        var index = SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        _f.WaitFor(() => index.IsDone, "the atlas index");
    }

    public void Dispose() => _f.Dispose();

    private ResourcePackage Package => AssetPackageManager.DefaultPackage!;

    /// <summary>
    /// The object is inactive while the component is added, so agentSprite is already set when
    /// activation happens. Passing null takes the placeholder away again.
    /// </summary>
    private static void Placeholder(Sprite? sprite)
    {
        var helper = new SceneObject("helper");
        helper.SetActive(false);
        helper.AddComponent<UIHelper>().agentSprite = sprite;
        helper.SetActive(true);
    }

    private static Image NewImage(string name = "image") => SceneObject.CreateUI(name).AddComponent<Image>();

    /// <summary>
    /// Steps frames until the override sprite carries the wanted name. The placeholder has a name
    /// of its own, so it cannot end the wait early.
    /// </summary>
    private void Shown(Image image, string sprite) => _f.WaitFor(() => image.OverrideSprite?.Name == sprite, sprite + " on " + image.Name);

    [Fact]
    public void The_generated_index_sends_atlas_sprites_to_their_atlas_and_other_names_to_single_sprites()
    {
        Assert.Equal("common", AtlasInfoGroup.GetAtlasName("btn_green"));
        Assert.Null(AtlasInfoGroup.GetAtlasName("icon_gem"));
        var fromAtlas = NewImage();
        var single = NewImage();

        fromAtlas.SetSprite("btn_green", isNativeSize: true);
        single.SetSprite("icon_gem");
        // No frame has run since the calls, so neither load can have been applied yet.
        Assert.Same(_placeholder, fromAtlas.OverrideSprite);
        Assert.Same(_placeholder, single.OverrideSprite);
        Shown(fromAtlas, "btn_green");
        Shown(single, "icon_gem");

        var green = fromAtlas.OverrideSprite!;
        // The rect is the sprite's place inside the atlas texture. With isNativeSize the image
        // takes its 16 by 16 size, not its offset.
        Assert.Equal(new Rect(16, 0, 16, 16), green.Rect);
        Assert.Equal(new System.Numerics.Vector2(16, 16), fromAtlas.RectTransform.SizeDelta);
        Assert.Null(fromAtlas.Sprite);   // only the override sprite changes
        // One entry is the atlas load and the other the single sprite.
        Assert.Equal(2, AsyncSprite.CachedCount);
    }

    [Fact]
    public void A_cached_sprite_is_served_at_once_and_two_loads_in_one_frame_keep_one_handle_each_until_cleared()
    {
        var first = NewImage("first");
        var second = NewImage("second");
        // Both requests are made before a frame runs, so neither finds a cached atlas and each
        // starts a load of its own.
        first.SetSprite("btn_red");
        second.SetSprite("btn_red");
        Shown(first, "btn_red");
        Shown(second, "btn_red");
        var firstLoader = first.GetComponent<AsyncSprite>()!;
        var secondLoader = second.GetComponent<AsyncSprite>()!;
        // The first to finish cached its handle; the second kept its own.
        Assert.Null(firstLoader.OwnHandle);
        Assert.NotNull(secondLoader.OwnHandle);

        var third = NewImage("third");
        // Taken after both loads are finished, as the baseline for showing that neither a cached
        // request nor a released handle changes the count.
        var loads = Package.LoadedAssetCount;
        third.SetSprite("btn_red");
        Assert.Equal("btn_red", third.OverrideSprite?.Name);
        Assert.Null(third.GetComponent<AsyncSprite>()!.OwnHandle);

        var own = secondLoader.OwnHandle!;
        // An empty name releases the handle this loader kept and puts the placeholder back within
        // the call.
        second.SetSprite("");
        Assert.False(own.IsValid);
        Assert.Same(_placeholder, second.OverrideSprite);
        Assert.Equal(loads, Package.LoadedAssetCount);   // the cache still holds the atlas
    }

    [Fact]
    public void ClearCache_releases_the_cached_loads_and_their_textures()
    {
        var image = NewImage();
        image.SetSprite("btn_red");
        Shown(image, "btn_red");
        // Kept now because the image moves on to another sprite before the cache is cleared.
        var texture = image.OverrideSprite!.Texture;
        image.SetSprite("icon_gold");
        Shown(image, "icon_gold");
        Assert.Equal(2, Package.LoadedAssetCount);

        AsyncSprite.ClearCache();

        Assert.Equal(0, AsyncSprite.CachedCount);
        Assert.Equal(0, Package.LoadedAssetCount);
        Assert.True(texture.IsDestroyed);
        // Not cached any more: asking again loads afresh.
        image.SetSprite("btn_red");
        // Seeing the placeholder straight after the call shows that the request went back to
        // loading; a cached sprite would have appeared at once.
        Assert.Same(_placeholder, image.OverrideSprite);
        Shown(image, "btn_red");
    }

    [Fact]
    public void An_unknown_name_keeps_the_placeholder_and_an_empty_name_shows_it_or_nothing()
    {
        using var log = new LogCapture();
        var image = NewImage();
        image.SetSprite("no_such_sprite");
        // The image looks the same before and after the failure, so the log is what marks its end.
        // The extra frames would reveal a late change.
        _f.WaitFor(() => log.Contains("no_such_sprite"), "the failed load");
        _f.Host.RunFrames(3, 0f);
        Assert.Same(_placeholder, image.OverrideSprite);

        image.SetSprite("");
        Assert.Same(_placeholder, image.OverrideSprite);
        // The placeholder is looked up on each request, so the next empty name shows nothing.
        Placeholder(null);
        image.SetSprite("");
        Assert.Null(image.OverrideSprite);
    }

    [Fact]
    public void An_atlas_without_a_sprite_its_index_names_keeps_the_placeholder_and_says_so_once()
    {
        // The index was built with btn_red in the atlas; the atlas now on disk lacks it.
        var atlasFile = Path.Combine(_f.Content, "Atlases", "common.atlas.json");
        // The constructor has already loaded the index, so it still sends btn_red to common while
        // the atlas file read below has only btn_gone.
        File.WriteAllText(atlasFile, File.ReadAllText(atlasFile).Replace("\"btn_red\"", "\"btn_gone\"", StringComparison.Ordinal));
        Assert.Equal("common", AtlasInfoGroup.GetAtlasName("btn_red"));
        using var log = new LogCapture();
        var first = NewImage("first");
        var second = NewImage("second");

        first.SetSprite("btn_red");
        // The condition holds when the handle is done and also when there is no handle, so it does
        // not depend on whether the loader keeps it. The two frames after it let the result be
        // handled.
        _f.WaitFor(() => first.GetComponent<AsyncSprite>()!.OwnHandle?.IsDone != false, "the atlas load");
        _f.Host.RunFrames(2, 0f);
        second.SetSprite("btn_red");
        _f.WaitFor(() => second.GetComponent<AsyncSprite>()!.OwnHandle?.IsDone != false, "the second atlas load");
        _f.Host.RunFrames(2, 0f);

        Assert.Same(_placeholder, first.OverrideSprite);
        Assert.Same(_placeholder, second.OverrideSprite);
        var said = log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains("btn_red", StringComparison.Ordinal)).ToList();
        // Two images failed on the same sprite, yet one error is logged, and it names the atlas as
        // well.
        Assert.Single(said);
        Assert.Contains("common", said[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Destroying_the_image_while_it_loads_stops_the_load()
    {
        var image = NewImage();
        image.SetSprite("icon_gem");
        var handle = image.GetComponent<AsyncSprite>()!.OwnHandle!;
        image.SceneObject.Destroy();
        _f.Host.Step(0f);

        Assert.False(handle.IsValid);
        // Enough frames for a surviving load to finish and enter the cache, which must stay empty.
        _f.Host.RunFrames(20, 0f);
        Assert.Equal(0, AsyncSprite.CachedCount);
    }
}
