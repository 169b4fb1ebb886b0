/*
 * Checks how URL sprites are shared, retried, ignored when late, released and rejected, using
 * images that load from a real DevServer. Images on one URL share a downloader, whose RefCount
 * tells how many of them use it; the tests read that count, the sprites and the server's own
 * request counts. Until steps frames with game time standing still unless a downloader is passed
 * to it, so only the retry test measures waits. Faults are set on the server before the request
 * they are meant for.
 */
using Engine.Assets.Net;
using Engine.Assets.Operations;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Game.BaseSystem;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>URL sprites against the real DevServer on loopback, with its fault switches.</summary>
public sealed class UrlSpriteTests : IDisposable
{
    private readonly UrlSpriteFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A loaded sprite is named after its URL, so the name tells it from the placeholder and from
    /// another URL's picture.
    /// </summary>
    private void Shows(Engine.UI.Graphics.Image image, string url) => _f.Until(() => image.OverrideSprite?.Name == url, url + " on " + image.Name);

    [Fact]
    public void Two_images_of_one_url_share_one_request_and_a_later_one_gets_the_picture_at_once()
    {
        var url = _f.Avatar("7");
        var (a, b) = (UrlSpriteFixture.NewImage("a"), UrlSpriteFixture.NewImage("b"));
        a.SetUrlSprite(url);
        b.SetUrlSprite(url);
        var downloader = WWWSprite.GetDownloader(url);
        // True with a null sprite means the URL is known but has no picture yet; a URL nobody
        // asked for gives false, as the end of this test shows.
        Assert.True(WWWSprite.TryGetSprite(url, out var loading));
        Assert.Null(loading);
        Assert.Same(_f.Placeholder, a.OverrideSprite);

        Shows(a, url);
        Shows(b, url);
        Assert.Same(a.OverrideSprite, b.OverrideSprite);
        Assert.Equal((2, WWWSprite.WWWSpriteDownloader.EState.Complete), (downloader.RefCount, downloader.State));
        Assert.Equal((64, 64), (downloader.texture!.Width, downloader.texture.Height));
        Assert.True(WWWSprite.TryGetSprite(url, out var loaded));
        Assert.Same(downloader.sprite, loaded);

        // Again the URL it shows: the count goes down and up and the picture comes at once.
        a.OverrideSprite = null;
        a.SetUrlSprite(url);
        Assert.Same(downloader.sprite, a.OverrideSprite);
        var c = UrlSpriteFixture.NewImage("c");
        c.SetUrlSprite(url);
        Assert.Same(downloader.sprite, c.OverrideSprite);
        // Setting a's own URL again took the count from 2 to 1 and back to 2; c makes it 3.
        Assert.Equal(3, downloader.RefCount);

        // An empty URL only gives the count up: the picture stays.
        c.SetUrlSprite("");
        Assert.Same(downloader.sprite, c.OverrideSprite);
        Assert.Equal(2, downloader.RefCount);
        // The server saw one request for all three images and the repeated assignment.
        Assert.Equal(1, _f.Requests("avatars/7.png"));
        Assert.False(WWWSprite.TryGetSprite(_f.Avatar("never-asked"), out _));
    }

    [Fact]
    public void A_url_that_always_fails_is_tried_after_1_2_4_and_8_seconds_of_game_time_and_then_never_again()
    {
        // Set before the image asks, so the first attempt already fails.
        _f.Server.SetFaults(new { Path = "avatars/down.png", Status = 500 });
        var good = _f.Avatar("1");
        var url = _f.Avatar("down");
        var image = UrlSpriteFixture.NewImage();
        image.SetUrlSprite(good);
        Shows(image, good);

        image.SetUrlSprite(url);
        // The earlier URL's picture is not shown for the new one.
        Assert.Same(_f.Placeholder, image.OverrideSprite);
        var downloader = WWWSprite.GetDownloader(url);
        var starts = new List<float>();
        // Negative until the fifth failure has been seen; after that, the game time at which the
        // quiet minute ends.
        var quietUntil = -1f;
        // Until tests this before each frame. As the downloader is passed along, game time stops
        // during a request and moves 0.05 s a frame otherwise, so a slow network does not lengthen
        // the gaps.
        _f.Until(() =>
        {
            // Counted as each attempt starts: a loopback failure can end within the frame it started in.
            if (downloader.Attempts > starts.Count)
            {
                starts.Add(Time.GameTime);
            }
            if (downloader.ErrorTimes == 5 && quietUntil < 0)
            {
                // Sixty game seconds are about 1,200 frames, far more than the longest wait of 8
                // seconds, so a sixth attempt would have time to show.
                quietUntil = Time.GameTime + 60;
            }
            return quietUntil >= 0 && Time.GameTime >= quietUntil;
        }, "five failed attempts and a quiet minute", downloader, realSeconds: 60);

        // Each wait starts in the frame after the failure is noticed, so a gap may run up to two frames long.
        var gaps = starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
        float[] waits = [1, 2, 4, 8];
        Assert.Equal(waits.Length, gaps.Length);
        for (var i = 0; i < waits.Length; i++)
        {
            // Two frames and a rounding margin make 0.101 s, so the first gap may lie between 1
            // and 1.101 s. A retry that comes early fails too.
            Assert.InRange(gaps[i], waits[i], waits[i] + 2 * UrlSpriteFixture.DT + 1e-3f);
        }
        // The first attempt and four retries.
        Assert.Equal(5, _f.Requests("avatars/down.png"));
        Assert.Same(_f.Placeholder, image.OverrideSprite);
        // A URL that has failed for good stays known, without a sprite.
        Assert.True(WWWSprite.TryGetSprite(url, out var none));
        Assert.Null(none);

        // A later image of the failed URL starts nothing new.
        UrlSpriteFixture.NewImage("later").SetUrlSprite(url);
        // Twenty frames of one second each, again longer than any retry wait.
        _f.Host.RunFrames(20, 1f);
        Assert.Equal(5, _f.Requests("avatars/down.png"));
    }

    [Fact]
    public void A_picture_that_arrives_after_the_image_moved_on_is_ignored()
    {
        _f.Server.SetFaults(new { Path = "avatars/slow.png", StallAfter = 1 });
        var (slow, fast) = (_f.Avatar("slow"), _f.Avatar("fast"));
        var image = UrlSpriteFixture.NewImage("moved");
        var stays = UrlSpriteFixture.NewImage("stays");
        image.SetUrlSprite(slow);
        stays.SetUrlSprite(slow);
        // The server must have counted the request before the image moves on; otherwise the test
        // would not cover a picture already on its way.
        _f.Until(() => _f.Requests("avatars/slow.png") == 1, "the stalled request");
        image.SetUrlSprite(fast);
        Shows(image, fast);

        _f.Server.ClearFaults();
        // The second image is the proof that the slow picture did arrive, so the checks below are
        // not passed merely because it is still missing.
        Shows(stays, slow);
        _f.Host.RunFrames(5, 0f);
        Assert.Equal(fast, image.OverrideSprite!.Name);
        // Only the image that stayed still counts as a user.
        Assert.Equal(1, WWWSprite.GetDownloader(slow).RefCount);
    }

    [Fact]
    public void ReleaseAll_frees_only_unused_downloaders_with_their_textures_and_logs_the_counts()
    {
        var urls = new[] { _f.Avatar("r1"), _f.Avatar("r2"), _f.Avatar("r3") };
        var images = urls.Select((u, i) => UrlSpriteFixture.NewImage("r" + i)).ToArray();
        for (var i = 0; i < urls.Length; i++)
        {
            images[i].SetUrlSprite(urls[i]);
        }
        for (var i = 0; i < urls.Length; i++)
        {
            Shows(images[i], urls[i]);
        }
        // Taken now, because the downloader that holds the texture is about to be released.
        var released = WWWSprite.GetDownloader(urls[0]).texture!;
        images[0].SceneObject.Destroy();
        // The frame lets the destruction take effect, so the first URL has no user when ReleaseAll
        // looks at the counts.
        _f.Host.Step(0f);
        using var log = new LogCapture();

        WWWSprite.ReleaseAll();

        // Of three downloaders one is unused, so one is cleared and two remain.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Log && e.Message == "Clear WWWSprite Texture Count: 1, RemainInMemory Count:2");
        Assert.True(released.IsDestroyed);
        Assert.False(WWWSprite.TryGetSprite(urls[0], out _));
        Assert.True(WWWSprite.TryGetSprite(urls[1], out var kept) && kept != null);
        Assert.False(WWWSprite.GetDownloader(urls[2]).texture!.IsDestroyed);
    }

    [Fact]
    public void An_image_still_showing_a_released_picture_shows_the_placeholder()
    {
        var url = _f.Avatar("kept");
        var image = UrlSpriteFixture.NewImage();
        image.SetUrlSprite(url);
        Shows(image, url);
        // Kept in a local because the URL's downloader will be gone after ReleaseAll.
        var texture = WWWSprite.GetDownloader(url).texture!;
        // Giving the URL up keeps the picture on the image, and lets ReleaseAll free it.
        image.SetUrlSprite("");

        WWWSprite.ReleaseAll();

        Assert.True(texture.IsDestroyed);
        // The image held the sprite without counting as a user, so it must not go on drawing a
        // destroyed texture.
        Assert.Same(_f.Placeholder, image.OverrideSprite);
    }

    [Fact]
    public void Past_the_cap_on_decoded_bytes_pictures_in_use_stay_and_unused_ones_go_longest_unused_first()
    {
        // A 64x64 avatar with 4 bytes a pixel takes 16,384 bytes. The cap of one and a half is
        // 24,576, so one picture fits and two, at 32,768, do not.
        const int avatarBytes = 64 * 64 * 4;
        WWWSprite.MaxCachedBytes = avatarBytes + avatarBytes / 2;
        var urls = new[] { _f.Avatar("c1"), _f.Avatar("c2"), _f.Avatar("c3") };
        var images = urls.Select((u, i) => UrlSpriteFixture.NewImage("c" + i)).ToArray();
        images[0].SetUrlSprite(urls[0]);
        images[1].SetUrlSprite(urls[1]);
        Shows(images[0], urls[0]);
        Shows(images[1], urls[1]);
        var (first, second) = (WWWSprite.GetDownloader(urls[0]).texture!, WWWSprite.GetDownloader(urls[1]).texture!);
        // Two pictures over the cap, both shown: neither is taken away.
        Assert.False(first.IsDestroyed || second.IsDestroyed);
        // Given up second first: the second picture is the longest unused.
        images[1].SceneObject.Destroy();
        images[0].SceneObject.Destroy();
        // Lets both destructions take effect, so the two pictures are unused before the third
        // arrives.
        _f.Host.Step(0f);
        using var log = new LogCapture();

        // The third picture brings the total to 49,152 bytes. Releasing one leaves 32,768, still
        // over the cap, so the second must go as well; the 16,384 left fit.
        images[2].SetUrlSprite(urls[2]);
        Shows(images[2], urls[2]);

        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.False(WWWSprite.GetDownloader(urls[2]).texture!.IsDestroyed);
        // The log keeps the order of release: the second URL, unused for longer, has to come
        // before the first.
        var released = log.Messages.Where(m => m.StartsWith("WWWSprite: released", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, released.Count);
        Assert.Contains(urls[1], released[0], StringComparison.Ordinal);
        Assert.Contains(urls[0], released[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Avatars_differ_by_id_and_bad_answers_fail_the_texture_request_with_their_reason()
    {
        // Waits for the end of the request, failed or not, so the requests in the table below run
        // one after another as the table is built.
        TextureRequest Run(string url, TimeSpan? timeout = null, long maxBytes = TextureRequest.MAX_IMAGE_BYTES)
        {
            var request = TextureRequest.Get(url, timeout, maxBytes);
            _f.Until(() => request.IsDone, url);
            return request;
        }
        var one = Run(_f.Avatar("1"));
        var two = Run(_f.Avatar("2"));
        Assert.Equal(("", ""), (one.Error, two.Error));
        Assert.NotEqual(one.Texture!.Pixels, two.Texture!.Pixels);
        // The same id fetched again gives the same pixels, so the difference above comes from the
        // id and not from chance.
        Assert.Equal(one.Texture.Pixels, Run(_f.Avatar("1")).Texture!.Pixels);

        // Must precede the table, whose entries send their requests at once. The wide picture
        // there claims 3000 x 3000 = 9,000,000 pixels, over the 4,194,304 its reason names.
        _f.Server.SetFaults(new { Path = "avatars/held.png", StallAfter = 1 });
        (TextureRequest Request, string Reason)[] failures =
        [
            (Run(_f.Server.Url("notimage.png")), "not a PNG or JPEG"),
            (Run(_f.Server.Url("huge.png")), "5000x5000"),
            (Run(_f.Server.Url("wide.png")), "a 3000x3000 image would decode to more than 4194304 pixels"),
            (Run(_f.Server.Url("pixel.gif")), "(a GIF image) is not a PNG or JPEG image"),
            (Run(_f.Server.Url("pixel.bmp")), "(a BMP image) is not a PNG or JPEG image"),
            (Run(_f.Server.Url("truncated.png")), "could not be decoded"),
            (Run(_f.Server.Url("missing.png")), "404"),
            (Run(_f.Avatar("3"), maxBytes: 100), "more than 100"),
            (Run(_f.Avatar("held"), timeout: TimeSpan.FromSeconds(0.5)), "timed out"),
            (Run("file:///etc/passwd"), "not an http or https URL"),
        ];
        foreach (var (request, reason) in failures)
        {
            Assert.Equal(OperationStatus.Failed, request.Status);
            Assert.Contains(reason, request.Error);
            // Several of the answers are binary; no zero character from them may end up in the
            // message.
            Assert.DoesNotContain('\0', request.Error);
            Assert.Null(request.Texture);
        }
        _f.Server.ClearFaults();
    }
}
