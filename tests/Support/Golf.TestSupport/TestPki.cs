using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Golf.TestSupport;

/// <summary>
/// A certificate authority made for one test run: a root, an intermediate under it, and server
/// certificates issued by the intermediate. Clients trust <see cref="Root"/> as a custom root.
/// </summary>
public sealed class TestPki : IDisposable
{
    private readonly ECDsa rootKey;
    private readonly ECDsa intermediateKey;
    private int serial = 1;

    public X509Certificate2 Root { get; }

    public X509Certificate2 Intermediate { get; }

    private TestPki(string name)
    {
        var now = DateTimeOffset.UtcNow;
        rootKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var rootRequest = AuthorityRequest($"CN={name} Root", rootKey);
        Root = rootRequest.CreateSelfSigned(now.AddDays(-30), now.AddYears(10));

        intermediateKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var intermediateRequest = AuthorityRequest($"CN={name} Intermediate", intermediateKey);
        intermediateRequest.CertificateExtensions.Add(
            X509AuthorityKeyIdentifierExtension.CreateFromCertificate(Root, true, false));
        using var issued = intermediateRequest.Create(Root, now.AddDays(-30), now.AddYears(5), NextSerial());
        Intermediate = issued.CopyWithPrivateKey(intermediateKey);
    }

    /// <summary>A new root and intermediate; <paramref name="name"/> goes into their subjects.</summary>
    public static TestPki Create(string name = "Golf Test") => new(name);

    /// <summary>The trust store a client needs: the root alone.</summary>
    public X509Certificate2Collection TrustedRoots => [Root];

    /// <summary>
    /// A server certificate (with its private key) for the given names, issued by the intermediate.
    /// The default names are "localhost" and 127.0.0.1; validity defaults to a day either side of now.
    /// </summary>
    public X509Certificate2 IssueServer(IEnumerable<string>? dnsNames = null, IEnumerable<IPAddress>? addresses = null,
        DateTimeOffset? notBefore = null, DateTimeOffset? notAfter = null)
    {
        var now = DateTimeOffset.UtcNow;
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + (dnsNames?.FirstOrDefault() ?? "localhost"), key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        foreach (var dns in dnsNames ?? ["localhost"])
            names.AddDnsName(dns);
        foreach (var ip in addresses ?? [IPAddress.Loopback])
            names.AddIpAddress(ip);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(Intermediate, true, false));
        using var issued = request.Create(Intermediate, notBefore ?? now.AddDays(-1), notAfter ?? now.AddDays(1), NextSerial());
        return issued.CopyWithPrivateKey(key);
    }

    /// <summary>The key pin of a certificate: SHA-256 of its subject public key value.</summary>
    public static byte[] Pin(X509Certificate2 certificate) => SHA256.HashData(certificate.GetPublicKey());

    public void Dispose()
    {
        Root.Dispose();
        Intermediate.Dispose();
        rootKey.Dispose();
        intermediateKey.Dispose();
    }

    private static CertificateRequest AuthorityRequest(string subject, ECDsa key)
    {
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(
            X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        return request;
    }

    private byte[] NextSerial()
    {
        var bytes = new byte[8];
        RandomNumberGenerator.Fill(bytes);
        bytes[0] = (byte)((bytes[0] & 0x7F) | 0x01);
        bytes[7] = (byte)serial++;
        return bytes;
    }
}
