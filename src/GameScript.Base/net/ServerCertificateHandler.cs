using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Engine.Core.Loop;

namespace Game.BaseSystem.Net;

/// <summary>
/// Checks game-server certificates by the standard rules: a chain to a trusted root, valid for server
/// authentication, and the host name matching. Roots in <see cref="CustomTrustStore"/> are trusted besides
/// the system's (a private deployment's CA); nothing else ever turns a failed check into an accepted one.
/// </summary>
public sealed class ServerCertificateHandler
{
    private const string SERVER_AUTH_OID = "1.3.6.1.5.5.7.3.1";

    /// <summary>The running host's shared handler, which the game logic attaches to its connections.</summary>
    public static ServerCertificateHandler Instance => HostState<ServerCertificateHandler>.Value;

    /// <summary>Extra trusted roots; empty means the system trust store alone decides.</summary>
    public X509Certificate2Collection CustomTrustStore { get; } = [];

    /// <summary>Matches <see cref="RemoteCertificateValidationCallback"/>; true only for a valid certificate.</summary>
    public bool ValidateCertificate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors sslPolicyErrors)
    {
        if (certificate == null)
        {
            return false;
        }
        if (sslPolicyErrors == SslPolicyErrors.None)
        {
            return true;
        }
        // A wrong host name or a missing certificate is never forgiven; only the chain may be judged again.
        if (sslPolicyErrors != SslPolicyErrors.RemoteCertificateChainErrors || CustomTrustStore.Count == 0)
        {
            GameLogger.Error("Server certificate refused: " + sslPolicyErrors + " (" + certificate.Subject + ")");
            return false;
        }
        var valid = ChainsToCustomRoot(certificate, chain);
        if (!valid)
        {
            GameLogger.Error("Server certificate refused: no valid chain to a trusted root (" + certificate.Subject + ")");
        }
        return valid;
    }

    private bool ChainsToCustomRoot(X509Certificate certificate, X509Chain? presented)
    {
        using var leaf = new X509Certificate2(certificate);
        using var chain = new X509Chain();
        var policy = chain.ChainPolicy;
        policy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        policy.CustomTrustStore.AddRange(CustomTrustStore);
        // The same revocation rule the platform applies to the default check of a TLS client.
        policy.RevocationMode = X509RevocationMode.NoCheck;
        policy.ApplicationPolicy.Add(new Oid(SERVER_AUTH_OID));
        if (presented != null)
        {
            foreach (var element in presented.ChainElements)
            {
                policy.ExtraStore.Add(element.Certificate);
            }
        }
        return chain.Build(leaf);
    }
}
