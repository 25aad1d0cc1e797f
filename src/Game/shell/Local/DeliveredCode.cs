using System.Reflection;
using System.Runtime.Loader;
using System.Security.Cryptography;

namespace Quillo;

/// <summary>
/// Signing and checking of delivered code (ECDSA P-256 over SHA-256). The build signs "HotUpdate.dll"; the game holds
/// the public key in its own assembly (a build property, the development key by default) and runs delivered code only
/// from the very bytes whose signature it checked.
/// </summary>
public static class DeliveredCode
{
    public const string AssemblyName = "HotUpdate";
    public const string EntryType = "Quillo.UIManager";
    public const string EntryMethod = "OpenUpdateUI";

    /// <summary>The trusted public key (SubjectPublicKeyInfo), compiled into the game.</summary>
    public static byte[]? PublicKey
    {
        get
        {
            string? text = typeof(DeliveredCode).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "DeliveredCodePublicKey")?.Value;
            try { return string.IsNullOrWhiteSpace(text) ? null : Convert.FromBase64String(text); }
            catch (FormatException) { return null; }
        }
    }

    /// <summary>The signature of <paramref name="bytes"/> as base64, made with a PEM private key.</summary>
    public static string Sign(byte[] bytes, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privateKeyPem);
        if (key.KeySize != 256) throw new CryptographicException("The signing key is not a P-256 key.");
        return Convert.ToBase64String(key.SignData(bytes, HashAlgorithmName.SHA256));
    }

    /// <summary>Whether <paramref name="signature"/> (base64) is the trusted key's signature of these bytes; if not, why.</summary>
    public static bool Verify(byte[] bytes, string? signature, out string why, byte[]? publicKey = null)
    {
        publicKey ??= PublicKey;
        if (publicKey is null) { why = "the game holds no public key for delivered code"; return false; }
        if (string.IsNullOrWhiteSpace(signature)) { why = "it carries no signature"; return false; }
        byte[] sig;
        try { sig = Convert.FromBase64String(signature); }
        catch (FormatException) { why = "its signature is not base64"; return false; }
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(publicKey, out _);
            if (key.VerifyData(bytes, sig, HashAlgorithmName.SHA256)) { why = ""; return true; }
            why = "its signature does not match its bytes";
            return false;
        }
        catch (CryptographicException e)
        {
            why = "its signature could not be checked (" + e.Message + ")";
            return false;
        }
    }

    private static int loads;

    /// <summary>Loads checked bytes as an assembly of its own and returns it (never another assembly of the same name).</summary>
    public static Assembly Load(byte[] verifiedBytes)
    {
        // A load context per load: a retry never collides with an assembly of the same name loaded before.
        var context = new AssemblyLoadContext("Delivered code " + Interlocked.Increment(ref loads));
        using var stream = new MemoryStream(verifiedBytes, writable: false);
        return context.LoadFromStream(stream);
    }

    /// <summary>The entry method of a loaded delivered assembly, or null with the reason.</summary>
    public static MethodInfo? FindEntry(Assembly assembly, out string why)
    {
        if (assembly.GetName().Name != AssemblyName) { why = $"the assembly is named {assembly.GetName().Name}, not {AssemblyName}"; return null; }
        var type = assembly.GetType(EntryType);
        if (type is null) { why = $"it has no type {EntryType}"; return null; }
        var method = type.GetMethod(EntryMethod, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method is null) { why = $"{EntryType} has no public static {EntryMethod}()"; return null; }
        why = "";
        return method;
    }
}
