/*
 * Creates a uniquely named folder on construction and removes it with its contents on disposal.
 */
namespace TestSupport;

/// <summary>A fresh folder under the system temp folder, deleted with the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir(string prefix = "gametest")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        // IO and access errors are swallowed, so a file still in use can leave the folder behind
        // instead of failing the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
