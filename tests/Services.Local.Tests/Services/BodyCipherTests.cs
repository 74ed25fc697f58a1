using System.Security.Cryptography;
using System.Text;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>The body cipher keeps its transforms between texts: every text still comes out as a cipher of its own would write it.</summary>
public sealed class BodyCipherTests
{
    private const string KeyA = "0123456789abcdef";
    private const string KeyB = "fedcba9876543210";

    private static string Reference(string plain, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(plain), PaddingMode.PKCS7));
    }

    [Fact]
    public void Texts_of_every_length_under_two_keys_and_after_refused_ones_encrypt_and_decrypt_as_a_fresh_cipher_would()
    {
        // Lengths around the block size, an empty text, text beyond ASCII; keys alternating on one thread.
        var texts = new[] { "", "a", "{\"k\":1}", new string('x', 15), new string('y', 16), new string('z', 17), "größe ✓", new string('w', 1000) };
        foreach (var key in new[] { KeyA, KeyB, KeyA })
        {
            foreach (var text in texts)
            {
                var sealedText = BodyCipher.Encrypt(text, key);
                Assert.Equal(Reference(text, key), sealedText);
                Assert.True(BodyCipher.TryDecrypt(sealedText, key, out var plain, out _));
                Assert.Equal(text, plain);

                // Refused: another key's text (its padding does not come out), a cut block, bad Base64, a key of the
                // wrong size. The next text is read as if nothing had been refused before it.
                var otherKeys = BodyCipher.Encrypt(text + "!", key == KeyA ? KeyB : KeyA);
                Assert.False(BodyCipher.TryDecrypt(otherKeys, key, out var garbled, out _) && garbled == text + "!");
                Assert.False(BodyCipher.TryDecrypt(Convert.ToBase64String(new byte[5]), key, out _, out _));
                Assert.False(BodyCipher.TryDecrypt("not base64!", key, out _, out _));
                Assert.False(BodyCipher.TryDecrypt(sealedText, "short", out _, out _));
                Assert.True(BodyCipher.TryDecrypt(sealedText, key, out plain, out _));
                Assert.Equal(text, plain);
            }
        }
    }
}
