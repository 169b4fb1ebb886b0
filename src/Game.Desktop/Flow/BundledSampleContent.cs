using System.Reflection;

namespace Game.Desktop.Flow;

/// <summary>
/// What the client's build put beside it for the default run: the game's packed content (content-server
/// folder, built-in folder, the public key its game logic is signed with) and the local DevServer with the
/// game's server module.
/// </summary>
public sealed class BundledSampleContent
{
    public const string CONTENT_FOLDER = "SampleContent";
    public const string SERVER_FOLDER = "LocalServer";
    private const string PUBLIC_KEY_FILE = "module-signing.pub.pem";

    /// <summary>The assembly metadata key under which the build records the server module's path inside <see cref="SERVER_FOLDER"/>.</summary>
    public const string SERVER_MODULE_METADATA = "GameServerModule";

    private BundledSampleContent(string root, string devServerDll, string serverModule)
    {
        CdnRoot = Path.Combine(root, "cdn");
        BuiltinRoot = Path.Combine(root, "builtin");
        ModulePublicKeyPem = File.ReadAllText(Path.Combine(root, PUBLIC_KEY_FILE));
        DevServerDll = devServerDll;
        ServerModule = serverModule;
    }

    public string CdnRoot { get; }

    public string BuiltinRoot { get; }

    public string ModulePublicKeyPem { get; }

    public string DevServerDll { get; }

    /// <summary>The game's server module the local DevServer answers the game protocol with.</summary>
    public string ServerModule { get; }

    /// <summary>The content beside the client in <paramref name="clientFolder"/>, or null with <paramref name="missing"/> naming what is not there.</summary>
    public static BundledSampleContent? Find(string clientFolder, out string missing)
    {
        var root = Path.Combine(clientFolder, CONTENT_FOLDER);
        var devServer = Path.Combine(clientFolder, SERVER_FOLDER, "DevServer.dll");
        var serverModule = Path.Combine(clientFolder, SERVER_FOLDER, ServerModuleFile());
        string[] required = [Path.Combine(root, "cdn"), Path.Combine(root, "builtin"), Path.Combine(root, PUBLIC_KEY_FILE), devServer, serverModule];
        missing = string.Join(", ", required.Where(p => !Path.Exists(p)));
        return missing.Length == 0 ? new BundledSampleContent(root, devServer, serverModule) : null;
    }

    private static string ServerModuleFile() => typeof(BundledSampleContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == SERVER_MODULE_METADATA).Value!;
}
