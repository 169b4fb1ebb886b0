/*
 * Runs the downloader against a local HTTP server that answers with one fixed body. Fetching
 * writes and verifies a part file, and Commit then moves it to its place in the cache; both report
 * failure through a returned error, with null meaning success. The tests check that nothing
 * reaches the cache before Commit, and that a wrong hash or an announced length other than the
 * manifest's leaves no part file behind.
 */
using Engine.Assets.Download;
using Engine.Assets.Manifest;
using TestSupport;

namespace Engine.Assets.Tests;

/// <summary>The two halves of a download over real HTTP on loopback: a verified part is not in the cache until committed.</summary>
public sealed class FileDownloaderTests : IDisposable
{
    private readonly TempDir _temp = new("downloader");
    private static readonly byte[] _body = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 13)).ToArray();
    private readonly LoopbackHttpServer _server = new(_ => HttpReply.Bytes(_body));
    private readonly string _url;

    /// <summary>
    /// The address depends on the running server, and a field initialiser cannot refer to another
    /// instance field.
    /// </summary>
    public FileDownloaderTests() => _url = _server.Url("f.bin");

    public void Dispose()
    {
        _server.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public async Task A_verified_part_reaches_the_cache_only_through_commit()
    {
        var entry = new BundleEntry { FileName = "f.bin", Size = _body.Length, Hash = PackageFiles.Sha256Hex(_body) };
        var part = _temp.Combine("temp", "f.bin.part");
        var cached = _temp.Combine("cache", "f.bin");

        Assert.Null(await FileDownloader.FetchVerifiedAsync(_url, entry, part, TimeSpan.FromSeconds(10), null, CancellationToken.None));
        Assert.Equal(_body, File.ReadAllBytes(part));
        // The fetch alone must not make the file visible in the cache, even though its hash has
        // been verified.
        Assert.False(File.Exists(cached));

        Assert.Null(FileDownloader.Commit(entry, part, cached));
        Assert.Equal(_body, File.ReadAllBytes(cached));
        Assert.False(File.Exists(part));
        // Nothing to commit any more: an error naming the file, no exception.
        Assert.StartsWith("f.bin: could not be stored in the cache", FileDownloader.Commit(entry, part, cached));

        // The size is right and just the hash is wrong, so the length check passes and the refusal
        // has to come from the hash of the received body.
        var wrong = new BundleEntry { FileName = "f.bin", Size = _body.Length, Hash = new string('0', 64) };
        Assert.Contains("hash mismatch", (await FileDownloader.FetchVerifiedAsync(_url, wrong, part, TimeSpan.FromSeconds(10), null, CancellationToken.None))!.Message);
        Assert.False(File.Exists(part));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(+1)]
    public async Task A_file_announced_with_another_length_than_the_manifest_is_refused_before_its_body(int sizeError)
    {
        // One byte off either way, 69,999 or 70,001 against a body of 70,000, so both a shorter
        // and a longer announcement are covered.
        var entry = new BundleEntry { FileName = "f.bin", Size = _body.Length + sizeError, Hash = PackageFiles.Sha256Hex(_body) };
        var part = _temp.Combine("temp", "f.bin.part");
        long received = 0;

        // The callback is given byte counts that are summed here; a total of zero shows that the
        // refusal came before any body was reported.
        var failure = await FileDownloader.FetchVerifiedAsync(_url, entry, part, TimeSpan.FromSeconds(10), d => received += d, CancellationToken.None);

        Assert.Equal($"f.bin: the server announces {_body.Length} bytes, the manifest says {entry.Size}", failure!.Message);
        Assert.True(failure.ContradictsManifest);
        Assert.Equal(0, received);
        Assert.False(File.Exists(part));
    }
}
