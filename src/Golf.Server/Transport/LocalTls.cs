using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Golf.Server;

/// <summary>
/// TLS for local play: a certificate authority of this installation and a server certificate for
/// "localhost", 127.0.0.1 and ::1 that it issues. Made once and kept in the server's data folder: the
/// authority's certificate (public, for clients to trust) and the server certificate with its key
/// (readable by the owner only). The authority's private key is used once and never stored, so
/// nothing on disk can issue further certificates.
/// </summary>
public sealed class LocalTls
{
    public const string AuthorityFile = "local-ca.crt";
    public const string ServerFile = "server.pfx";

    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(825);
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(30);

    private LocalTls(X509Certificate2 authority, X509Certificate2 server)
    {
        Authority = authority;
        Server = server;
    }

    /// <summary>The authority a client trusts as its custom root.</summary>
    public X509Certificate2 Authority { get; }

    /// <summary>The server certificate with its private key.</summary>
    public X509Certificate2 Server { get; }

    /// <summary>The key pin a client sets (SHA-256 of the authority's public key), in hexadecimal.</summary>
    public string AuthorityPin => Convert.ToHexStringLower(SHA256.HashData(Authority.GetPublicKey()));

    /// <summary>Loads the pair from <paramref name="folder"/>, or makes a new one there when it is
    /// missing, unreadable or close to expiring.</summary>
    public static LocalTls LoadOrCreate(string folder, Action<string>? log = null)
    {
        var authorityPath = Path.Combine(folder, AuthorityFile);
        var serverPath = Path.Combine(folder, ServerFile);
        if (File.Exists(authorityPath) && File.Exists(serverPath))
        {
            try
            {
                var authority = X509CertificateLoader.LoadCertificateFromFile(authorityPath);
                var server = X509CertificateLoader.LoadPkcs12FromFile(serverPath, null);
                if (server.HasPrivateKey && server.NotAfter.ToUniversalTime() - DateTime.UtcNow > RenewBefore
                    && server.Issuer == authority.Subject)
                    return new LocalTls(authority, server);
                log?.Invoke("local TLS certificate is close to expiring; making a new one");
            }
            catch (CryptographicException e)
            {
                log?.Invoke($"local TLS files in {folder} are unreadable ({e.Message}); making new ones");
            }
        }
        var made = Create();
        Directory.CreateDirectory(folder);
        WriteOwnerOnly(serverPath, made.Server.Export(X509ContentType.Pkcs12));
        File.WriteAllText(authorityPath, made.Authority.ExportCertificatePem());
        log?.Invoke($"made a local TLS authority and server certificate in {folder}");
        return made;
    }

    /// <summary>A new authority and server certificate, kept in memory only.</summary>
    public static LocalTls Create()
    {
        var now = DateTimeOffset.UtcNow;
        using var authorityKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var authorityRequest = new CertificateRequest($"CN=Golf Local Server Authority {now:yyyy-MM-dd}", authorityKey,
            HashAlgorithmName.SHA256);
        authorityRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        authorityRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign, true));
        authorityRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(authorityRequest.PublicKey, false));
        using var authorityWithKey = authorityRequest.CreateSelfSigned(now.AddDays(-1), now + Lifetime + TimeSpan.FromDays(1));

        var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", serverKey, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(authorityWithKey, true, false));
        var serial = RandomNumberGenerator.GetBytes(12);
        serial[0] &= 0x7F;
        using var issued = request.Create(authorityWithKey, now.AddDays(-1), now + Lifetime, serial);
        var server = issued.CopyWithPrivateKey(serverKey);
        var authority = X509CertificateLoader.LoadCertificate(authorityWithKey.RawData); // public part only
        return new LocalTls(authority, server);
    }

    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options))
            file.Write(bytes);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
