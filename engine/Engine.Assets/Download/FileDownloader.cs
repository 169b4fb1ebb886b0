using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Engine.Assets.Manifest;
using Engine.Assets.Net;

namespace Engine.Assets.Download;

/// <summary>
/// Downloads one package file into the cache: into "{temp}/{file}.part", resuming with a range request
/// when part of it is there (a 200 answer restarts from zero), then checks the length against the
/// manifest and the SHA-256, flushes to disk and only then renames it into the cache. A file that
/// fails the check is deleted; a transfer cut short keeps its part file for the next try. The two
/// halves are callable apart (<see cref="FetchVerifiedAsync"/>, <see cref="Commit"/>) so that a batch
/// can flush one file while the next one is on the wire.
/// </summary>
public static class FileDownloader
{
    private const int BUFFER_SIZE = 64 * 1024;

    // Large transfers spend their time per chunk (a file-system hop, a hash call): 1 MiB chunks came within a tenth
    // of curl for 64 MiB files where 64 KB ones took a fifth longer. Pooled, so small files churn nothing.
    private const int TRANSFER_BUFFER_SIZE = 1024 * 1024;

    /// <summary>Reports bytes as they arrive (negative when a restart discards earlier bytes).</summary>
    public delegate void BytesProgress(long delta);

    /// <summary>One attempt, fetched, verified and committed; returns null on success or the error text.</summary>
    public static async Task<string?> DownloadAsync(string url, BundleEntry bundle, string tempPath, string finalPath,
        TimeSpan inactivityTimeout, BytesProgress? progress, CancellationToken cancellation)
    {
        return (await FetchVerifiedAsync(url, bundle, tempPath, inactivityTimeout, progress, cancellation).ConfigureAwait(false))?.Message
            ?? Commit(bundle, tempPath, finalPath);
    }

    /// <summary>
    /// One attempt at a complete part file whose length and hash match the manifest; null on success or the
    /// error text. The part is neither flushed to disk nor in the cache yet: <see cref="Commit"/> does that.
    /// </summary>
    public static async Task<DownloadFailure?> FetchVerifiedAsync(string url, BundleEntry bundle, string tempPath,
        TimeSpan inactivityTimeout, BytesProgress? progress, CancellationToken cancellation)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(tempPath)!);
        var existing = File.Exists(tempPath) ? new FileInfo(tempPath).Length : 0;
        if (existing > bundle.Size)
        {
            File.Delete(tempPath);
            progress?.Invoke(-existing);
            existing = 0;
        }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (existing < bundle.Size || bundle.Size == 0)
        {
            var error = await FetchAsync(url, bundle, tempPath, existing, inactivityTimeout, progress, hash, cancellation).ConfigureAwait(false);
            if (error != null)
            {
                return error;
            }
        }
        else
        {
            HashFile(tempPath, hash);
        }
        return Verify(bundle, tempPath, progress, Convert.ToHexStringLower(hash.GetHashAndReset()));
    }

    /// <summary>Flushes a verified part file to disk and only then renames it into the cache; null on success or the error text.</summary>
    public static string? Commit(BundleEntry bundle, string tempPath, string finalPath)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(finalPath)!);
            using (var file = new FileStream(tempPath, FileMode.Open, FileAccess.Write, FileShare.None, 1))
            {
                file.Flush(true);
            }
            File.Move(tempPath, finalPath, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{bundle.FileName}: could not be stored in the cache: {e.Message}";
        }
    }

    private static async Task<DownloadFailure?> FetchAsync(string url, BundleEntry bundle, string tempPath, long existing,
        TimeSpan inactivityTimeout, BytesProgress? progress, IncrementalHash hash, CancellationToken cancellation)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        cts.CancelAfter(inactivityTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (existing > 0)
            {
                request.Headers.Range = new RangeHeaderValue(existing, null);
            }
            using var response = await HttpFetch.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                DeletePart(tempPath, existing, progress);
                return new($"HTTP 416 for a resumed download of {bundle.FileName}; starting over");
            }
            if (!response.IsSuccessStatusCode)
            {
                return new($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} from {url}");
            }
            var append = false;
            if (response.StatusCode == HttpStatusCode.PartialContent)
            {
                var from = response.Content.Headers.ContentRange?.From;
                if (existing == 0 || from != existing)
                {
                    DeletePart(tempPath, existing, progress);
                    return new($"Unexpected partial answer (from {from?.ToString() ?? "?"}, asked {existing}) for {bundle.FileName}");
                }
                append = true;
            }
            if (AnnouncedMismatch(response, bundle, existing) is { } announced)
            {
                // Refused before the body: a file of the wrong length would only fail the check after the whole transfer.
                // A part kept from an earlier try belongs to another file then; the next try starts over.
                DeletePart(tempPath, existing, progress);
                return announced;
            }
            if (!append && existing > 0)
            {
                // The server ignored the range: the body is the whole file, so start the part over.
                progress?.Invoke(-existing);
            }
            var length = append ? existing : 0;
            if (append)
            {
                // The bytes kept from an earlier try are hashed once; new bytes are hashed as they arrive.
                HashFile(tempPath, hash);
            }
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // No stream buffer: each received chunk reaches the file at once, so a killed process leaves a resumable part.
            await using var file = new FileStream(tempPath, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 1, useAsync: true);
            var buffer = ArrayPool<byte>.Shared.Rent(TRANSFER_BUFFER_SIZE);
            try
            {
                var writtenBack = length;
                int read;
                while ((read = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
                {
                    cts.CancelAfter(inactivityTimeout);
                    if (length - writtenBack >= EarlyWriteback.STEP_BYTES)
                    {
                        EarlyWriteback.Start(file.SafeFileHandle, writtenBack, length - writtenBack);
                        writtenBack = length;
                    }
                    length += read;
                    if (length > bundle.Size)
                    {
                        file.Close();
                        DeletePart(tempPath, length - read, progress);
                        return new($"{bundle.FileName}: the server sent more than the manifest's {bundle.Size} bytes", FailureKind.Integrity);
                    }
                    await file.WriteAsync(buffer.AsMemory(0, read), cts.Token).ConfigureAwait(false);
                    hash.AppendData(buffer, 0, read);
                    progress?.Invoke(read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            return null;
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return new($"{bundle.FileName}: no data for {inactivityTimeout.TotalSeconds:0.#} s from {url}");
        }
        catch (Exception e) when (e is HttpRequestException or HttpIOException)
        {
            return new($"{bundle.FileName}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not the wire: the part file could not be written.
            return new($"{bundle.FileName}: could not be written to {tempPath}: {e.Message}", FailureKind.Storage);
        }
    }

    private static DownloadFailure? Verify(BundleEntry bundle, string tempPath, BytesProgress? progress, string hash)
    {
        var length = File.Exists(tempPath) ? new FileInfo(tempPath).Length : 0;
        if (length != bundle.Size)
        {
            DeletePart(tempPath, length, progress);
            return new($"{bundle.FileName}: received {length} bytes, the manifest says {bundle.Size}", FailureKind.Integrity);
        }
        if (!string.Equals(hash, bundle.Hash, StringComparison.OrdinalIgnoreCase))
        {
            DeletePart(tempPath, length, progress);
            return new($"{bundle.FileName}: hash mismatch (got {hash}, the manifest says {bundle.Hash})", FailureKind.Integrity);
        }
        return null;
    }

    /// <summary>The answer's announced length against the manifest: the whole size for 200, the rest of it for 206.</summary>
    private static DownloadFailure? AnnouncedMismatch(HttpResponseMessage response, BundleEntry bundle, long existing)
    {
        var partial = response.StatusCode == HttpStatusCode.PartialContent;
        var total = partial ? response.Content.Headers.ContentRange?.Length : response.Content.Headers.ContentLength;
        if (total is { } announced && announced != bundle.Size)
        {
            return new($"{bundle.FileName}: the server announces {announced} bytes, the manifest says {bundle.Size}", FailureKind.Integrity);
        }
        if (partial && response.Content.Headers.ContentLength is { } rest && rest != bundle.Size - existing)
        {
            return new($"{bundle.FileName}: the server announces {rest} more bytes after {existing}, the manifest says {bundle.Size}", FailureKind.Integrity);
        }
        return null;
    }

    private static void HashFile(string path, IncrementalHash hash)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BUFFER_SIZE);
        var buffer = new byte[BUFFER_SIZE];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            hash.AppendData(buffer, 0, read);
        }
    }

    private static void DeletePart(string tempPath, long bytes, BytesProgress? progress)
    {
        File.Delete(tempPath);
        if (bytes > 0)
        {
            progress?.Invoke(-bytes);
        }
    }
}
