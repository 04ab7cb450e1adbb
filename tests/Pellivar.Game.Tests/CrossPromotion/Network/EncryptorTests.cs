/*
 * Compares Encryptor's DES output with a known example and with .NET's own cipher, and reads its
 * RSA output back with the matching private key. RsaEncrypt takes no key argument but loads it as
 * a resource, so UseKey writes a key file into a temporary folder and makes that the asset root
 * before the call. The two halves fail differently: DES lets exceptions through, while RSA returns
 * empty text and logs an error.
 */
using System.Security.Cryptography;
using System.Text;
using CrossPromotion.Network;
using Pellivar.Engine.Assets;
using Pellivar.Engine.Logging;

namespace Pellivar.Game.Tests.CrossPromotion.Network;

/// <summary>The cipher helpers against .NET's own RSA and DES, and the shipped public key.</summary>
public sealed class EncryptorTests : EngineTest
{
    private static readonly byte[] Key = Convert.FromHexString("0123456789ABCDEF");
    private static readonly byte[] Iv = Convert.FromHexString("1234567890ABCDEF");
    /// <summary>
    /// xUnit builds a new instance for each test, so one test's key file is not seen by another.
    /// </summary>
    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("pellivar-encryptor-");

    public override void Dispose()
    {
        _assets.Delete(recursive: true);
        base.Dispose();
    }

    [Fact]
    public void DesMatchesTheStandardsCbcExampleAndPadsAWholeBlock()
    {
        // The CBC example of the DES modes-of-operation standard; eight bytes of padding follow a whole last block.
        var cipher = Encryptor.DesEncrypt(Encoding.ASCII.GetBytes("Now is the time for all "), Key, Iv);

        Assert.Equal("E5C7CDDE872BF27C43E934008C389C0F683788499A7C05F6", Convert.ToHexString(cipher, 0, 24));
        Assert.Equal(32, cipher.Length);
    }

    /// <summary>
    /// The lengths lie on both sides of the 8-byte block. Empty input still gives one block, made
    /// up of padding.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(1000)]
    public void DesAgreesWithDotNetsStreamCipherBothWays(int length)
    {
        var plain = new byte[length];
        // Seeding with the length gives the same bytes on every run.
        new Random(length).NextBytes(plain);
        using var des = DES.Create();
        using var reference = new MemoryStream();
        // Disposing the CryptoStream writes the last padded block, so the reference is complete
        // only after this statement.
        using (var stream = new CryptoStream(reference, des.CreateEncryptor(Key, Iv), CryptoStreamMode.Write))
            stream.Write(plain);

        var cipher = Encryptor.DesEncrypt(plain, Key, Iv);

        Assert.Equal(reference.ToArray(), cipher);
        Assert.Equal(plain, Encryptor.DesDecrypt(cipher, Key, Iv));
    }

    [Fact]
    public void DesPassesTheCiphersErrorsOn()
    {
        // Three bytes pad to one block of 8, so cutting the result to 7 below leaves an incomplete
        // block.
        var cipher = Encryptor.DesEncrypt([1, 2, 3], Key, Iv);
        Assert.Throws<ArgumentException>(() => Encryptor.DesEncrypt([1], new byte[7], Iv));
        Assert.Throws<ArgumentException>(() => Encryptor.DesEncrypt([1], Key, new byte[4]));
        Assert.Throws<CryptographicException>(() => Encryptor.DesDecrypt(cipher[..7], Key, Iv));
        // All inputs are fixed, so the wrong key fails on the padding every time. A random key
        // could now and then produce valid padding.
        Assert.ThrowsAny<CryptographicException>(() => Encryptor.DesDecrypt(cipher, Convert.FromHexString("FEDCBA9876543210"), Iv));
    }

    [Fact]
    public void RsaEncryptsWithTheResourceKeySoOnlyThePrivateKeyReadsIt()
    {
        using var rsa = RSA.Create(2048);
        UseKey(rsa.ToXmlString(includePrivateParameters: false));

        var first = Encryptor.RsaEncrypt("uid=abc 世界");
        var second = Encryptor.RsaEncrypt("uid=abc 世界");

        Assert.Equal("uid=abc 世界", Encoding.UTF8.GetString(rsa.Decrypt(Convert.FromBase64String(first), RSAEncryptionPadding.Pkcs1)));
        // A 2048-bit key gives 2048 / 8 = 256 bytes.
        Assert.Equal(256, Convert.FromBase64String(first).Length);
        // PKCS#1 v1.5 encryption pads with random bytes, so equal texts differ once encrypted.
        Assert.NotEqual(first, second);
        Assert.Empty(LogLines.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The first case fails on the key. The second uses a good key, but PKCS#1 padding takes at
    /// least 11 of the 256 bytes, so 300 bytes exceed the 245 that fit.
    /// </summary>
    [Theory]
    [InlineData("<RSAKeyValue><Modulus>not base64</Modulus></RSAKeyValue>", 4)]
    [InlineData(null, 300)]
    public void RsaGivesEmptyTextAndLogsWhenTheKeyOrTheTextIsBad(string? key, int length)
    {
        using var rsa = RSA.Create(2048);
        UseKey(key ?? rsa.ToXmlString(false));

        Assert.Equal("", Encryptor.RsaEncrypt(new string('x', length)));
        Assert.StartsWith("RSA加密失败: ", Assert.Single(LogLines.Messages(LogLevel.Error)));
    }

    [Fact]
    public void RsaWithoutTheKeyResourceGivesEmptyTextAndSaysSo()
    {
        Directory.CreateDirectory(Path.Combine(_assets.FullName, "Resources"));
        AssetRoot.Set(_assets.FullName);

        Assert.Equal("", Encryptor.RsaEncrypt("secret"));
        Assert.Contains("未找到RSA公钥文件: Security/PwdKey", LogLines.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheShippedKeyIsAPublicKeyOnly()
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(Resources.Require<TextAsset>(Encryptor.PublicKeyResource).text);

        Assert.Equal(2048, rsa.KeySize);
        // Exporting private parameters throws when the key holds only the public half.
        Assert.ThrowsAny<CryptographicException>(() => rsa.ExportParameters(includePrivateParameters: true));
        Assert.NotEqual("", Encryptor.RsaEncrypt("hello"));
    }

    private void UseKey(string xml)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_assets.FullName, "Resources", "Security"));
        File.WriteAllText(Path.Combine(folder.FullName, "PwdKey.xml"), xml);
        AssetRoot.Set(_assets.FullName);
    }
}
