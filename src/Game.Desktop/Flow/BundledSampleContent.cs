namespace Game.Desktop.Flow;

/// <summary>
/// What the client's build put beside it for the default run: the packed sample content (content-server
/// folder, built-in folder, the public key its game logic is signed with) and the local DevServer.
/// </summary>
public sealed class BundledSampleContent
{
    public const string CONTENT_FOLDER = "SampleContent";
    public const string SERVER_FOLDER = "LocalServer";
    private const string PUBLIC_KEY_FILE = "module-signing.pub.pem";

    private BundledSampleContent(string root, string devServerDll)
    {
        CdnRoot = Path.Combine(root, "cdn");
        BuiltinRoot = Path.Combine(root, "builtin");
        ModulePublicKeyPem = File.ReadAllText(Path.Combine(root, PUBLIC_KEY_FILE));
        DevServerDll = devServerDll;
    }

    public string CdnRoot { get; }

    public string BuiltinRoot { get; }

    public string ModulePublicKeyPem { get; }

    public string DevServerDll { get; }

    /// <summary>The content beside the client in <paramref name="clientFolder"/>, or null with <paramref name="missing"/> naming what is not there.</summary>
    public static BundledSampleContent? Find(string clientFolder, out string missing)
    {
        var root = Path.Combine(clientFolder, CONTENT_FOLDER);
        var devServer = Path.Combine(clientFolder, SERVER_FOLDER, "DevServer.dll");
        string[] required = [Path.Combine(root, "cdn"), Path.Combine(root, "builtin"), Path.Combine(root, PUBLIC_KEY_FILE), devServer];
        missing = string.Join(", ", required.Where(p => !Path.Exists(p)));
        return missing.Length == 0 ? new BundledSampleContent(root, devServer) : null;
    }
}
