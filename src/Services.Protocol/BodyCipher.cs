namespace Services.Protocol;

/// <summary>
/// The body cipher of both protocols: UTF-8 text, AES-128 in ECB mode with PKCS#7 padding under a key of 16 ASCII
/// characters, written as standard Base64. This is wire compatibility only, not protection: the key ships with
/// the program and ECB shows repeats.
/// </summary>
public static class BodyCipher
{
    public static string Encrypt(string content, string key)
    {
        var plain = Encoding.UTF8.GetBytes(content);
        return Convert.ToBase64String(CiphersOf(key).Encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    /// <summary>False for bad Base64, a wrong key or bad padding; an empty text decrypts to an empty text.</summary>
    public static bool TryDecrypt(string? content, string key, out string plain, out string error)
    {
        plain = "";
        error = "";
        if (string.IsNullOrEmpty(content)) return true;
        byte[] sealedBytes;
        try
        {
            sealedBytes = Convert.FromBase64String(content);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return false;
        }
        try
        {
            var bytes = CiphersOf(key).Decryptor.TransformFinalBlock(sealedBytes, 0, sealedBytes.Length);
            plain = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            // A refused text may leave the decryptor part way: the next one starts from a new one.
            Forget(key);
            error = e.Message;
            return false;
        }
    }

    private sealed class Ciphers(Aes aes) : IDisposable
    {
        public ICryptoTransform Encryptor { get; } = aes.CreateEncryptor();
        public ICryptoTransform Decryptor { get; } = aes.CreateDecryptor();

        public void Dispose()
        {
            Encryptor.Dispose();
            Decryptor.Dispose();
            aes.Dispose();
        }
    }

    // Setting up a cipher costs more than a body's worth of encrypting: each thread keeps an encryptor and a
    // decryptor per key (the protocols use two). A transform starts again after each whole text it finishes, and a
    // thread runs one at a time.
    [ThreadStatic] private static Dictionary<string, Ciphers>? t_Ciphers;

    private static Ciphers CiphersOf(string key)
    {
        var ciphers = t_Ciphers ??= new Dictionary<string, Ciphers>(StringComparer.Ordinal);
        if (ciphers.TryGetValue(key, out var kept)) return kept;
        var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        // Bounded: a thread that meets many keys (tests with keys of their own) starts again.
        if (ciphers.Count >= 8)
        {
            foreach (var old in ciphers.Values) old.Dispose();
            ciphers.Clear();
        }
        kept = new Ciphers(aes);
        ciphers[key] = kept;
        return kept;
    }

    private static void Forget(string key)
    {
        if (t_Ciphers != null && t_Ciphers.Remove(key, out var old)) old.Dispose();
    }
}
