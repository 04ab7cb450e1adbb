using System.Security.Cryptography;
using System.Text;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Logging;

namespace CrossPromotion.Network;

/// <summary>
/// Cipher helpers of the networking layer: RSA encryption of a text with the public key shipped
/// as the resource "Security/PwdKey", and DES-CBC encryption and decryption with a caller's key
/// and IV. No request of the library is encrypted; these are kept for callers that need them.
/// Any thread.
/// </summary>
public static class Encryptor
{
    /// <summary>The text resource holding the RSA public key in the XML key format.</summary>
    public const string PublicKeyResource = "Security/PwdKey";

    /// <summary>
    /// <paramref name="data"/> as UTF-8, encrypted with the shipped public key (PKCS#1 v1.5
    /// padding), in standard Base64; the empty string when the key is missing or the encryption
    /// fails, never the plain input.
    /// </summary>
    public static string RsaEncrypt(string data)
    {
        try
        {
            var key = Resources.Load<TextAsset>(PublicKeyResource);
            if (key is null)
            {
                Log.Error("未找到RSA公钥文件: " + PublicKeyResource);
                return "";
            }
            using var rsa = RSA.Create();
            rsa.FromXmlString(key.text);
            return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(data), RSAEncryptionPadding.Pkcs1));
        }
        catch (Exception e)
        {
            // Whatever went wrong (unreadable key, text too long for it), the caller gets no ciphertext rather than an error.
            Log.Error("RSA加密失败: " + e.Message);
            return "";
        }
    }

    /// <summary>DES in CBC mode with PKCS#7 padding; a key or IV that is not 8 bytes ends the call with the cipher's error.</summary>
    public static byte[] DesEncrypt(byte[] data, byte[] desrgbKey, byte[] desrgbIV)
    {
        using var des = CreateDes(desrgbKey);
        return des.EncryptCbc(data, desrgbIV, PaddingMode.PKCS7);
    }

    /// <summary>The inverse of <see cref="DesEncrypt"/>; bad padding ends the call with the cipher's error.</summary>
    public static byte[] DesDecrypt(byte[] data, byte[] desrgbKey, byte[] desrgbIV)
    {
        using var des = CreateDes(desrgbKey);
        return des.DecryptCbc(data, desrgbIV, PaddingMode.PKCS7);
    }

    private static DES CreateDes(byte[] key)
    {
        var des = DES.Create();
        try
        {
            des.Key = key;
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}
