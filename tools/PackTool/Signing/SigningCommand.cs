using System.CommandLine;
using System.Security.Cryptography;
using CommandLineSupport;
using Game.BaseSystem;

namespace PackTool.Signing;

/// <summary>
/// Signs hot-update modules so the client runs downloaded code only when the build's key made it.
///   keygen --out DIR        writes module-signing.key.pem (private, keep it out of the repository)
///                           and module-signing.pub.pem (public, goes into the client's settings)
///   sign --key FILE F...    writes F.sig beside each file (ECDSA P-256 over SHA-256, DER), covering the
///                           file's symbols too when a .pdb of its name lies beside it
/// </summary>
public static class SigningCommand
{
    public const string PRIVATE_KEY_FILE = "module-signing.key.pem";
    public const string PUBLIC_KEY_FILE = "module-signing.pub.pem";
    public const string SIGNATURE_EXTENSION = ".sig";

    public static Command CreateKeygen()
    {
        var output = CommandLines.Text("--out", "DIR", $"folder for {PRIVATE_KEY_FILE} (keep it out of the repository) and {PUBLIC_KEY_FILE}").Required();
        var command = new Command("keygen", "write a new module signing key pair") { output };
        command.SetAction(r => RunKeygen(r.GetValue(output)!));
        return command;
    }

    public static Command CreateSign()
    {
        var key = CommandLines.Text("--key", "PRIVATE_KEY.pem", "the private signing key").Required();
        var files = new Argument<string[]>("FILE") { Description = $"files to sign; each gets FILE{SIGNATURE_EXTENSION} beside it", Arity = ArgumentArity.OneOrMore };
        var command = new Command("sign", "sign modules with the private key") { key, files };
        command.SetAction(r => RunSign(r.GetValue(key)!, r.GetValue(files)!));
        return command;
    }

    public static int RunKeygen(string folder)
    {
        var privatePath = Path.Combine(folder, PRIVATE_KEY_FILE);
        try
        {
            if (File.Exists(privatePath))
            {
                Console.Error.WriteLine($"PackTool keygen: {privatePath} exists; not replacing a signing key.");
                return 1;
            }
            CreateKeyPair(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PackTool keygen: cannot write the key pair to {folder}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"Module signing key pair written to {folder}");
        return 0;
    }

    /// <summary>Writes a new key pair into <paramref name="folder"/>; the private key file is owner-only.</summary>
    public static void CreateKeyPair(string folder)
    {
        Directory.CreateDirectory(folder);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        WritePrivate(Path.Combine(folder, PRIVATE_KEY_FILE), key.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(Path.Combine(folder, PUBLIC_KEY_FILE), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>
    /// Writes FILE.sig beside <paramref name="file"/> with the key in <paramref name="privateKeyPem"/>, over the file
    /// and its symbols (FILE with the .pdb extension) when they lie beside it; true when symbols were covered.
    /// </summary>
    public static bool Sign(string privateKeyPem, string file)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        var symbolsFile = Path.ChangeExtension(file, ModuleSignature.SYMBOLS_EXTENSION);
        var symbols = File.Exists(symbolsFile) ? File.ReadAllBytes(symbolsFile) : null;
        var content = ModuleSignature.SignedContent(File.ReadAllBytes(file), symbols);
        File.WriteAllBytes(file + SIGNATURE_EXTENSION, key.SignData(content, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        return symbols != null;
    }

    public static int RunSign(string keyFile, IEnumerable<string> files)
    {
        string pem;
        try
        {
            pem = File.ReadAllText(keyFile);
            using var key = ECDsa.Create();
            key.ImportFromPem(pem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
        {
            Console.Error.WriteLine($"Signing key {keyFile} is unusable: {e.Message}");
            return 1;
        }
        foreach (var file in files)
        {
            bool withSymbols;
            try
            {
                withSymbols = Sign(pem, file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"PackTool sign: cannot sign {file}: {e.Message}");
                return 1;
            }
            Console.WriteLine($"signed {Path.GetFileName(file)}" + (withSymbols ? " with its symbols" : ""));
        }
        return 0;
    }

    private static void WritePrivate(string path, string pem)
    {
        // Owner-only from the first byte: the private key must never be readable by others.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var writer = new StreamWriter(new FileStream(path, options));
        writer.Write(pem);
    }
}
