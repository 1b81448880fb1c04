using System.Security.Cryptography;
using System.Text;

namespace NuvikLS.Common.Utils.Md5;

/// <summary>MD5 digests (RFC 1321) of bytes or of a string's UTF-8 bytes, as 16 bytes or 32 lower-case hex digits.</summary>
public static class Md5Utils
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Computed at once; the task has already ended (an absent input fails the task).</summary>
    public static Task<byte[]> ToMd5BytesAsync(byte[] bytes)
    {
        try { return Task.FromResult(MD5.HashData(bytes ?? throw new ArgumentNullException(nameof(bytes)))); }
        catch (ArgumentNullException e) { return Task.FromException<byte[]>(e); }
    }

    public static byte[] ToMd5Bytes(byte[] bytes) => ToMd5BytesAsync(bytes).GetAwaiter().GetResult();

    public static Task<byte[]> ToMd5BytesAsync(string text)
    {
        if (text == null) return Task.FromException<byte[]>(new ArgumentNullException(nameof(text)));
        return ToMd5BytesAsync(Utf8.GetBytes(text));
    }

    public static byte[] ToMd5Bytes(string text) => ToMd5BytesAsync(text).GetAwaiter().GetResult();

    public static string ToMd5(byte[] bytes) => ToHexString(ToMd5Bytes(bytes));

    public static string ToMd5(string text) => ToHexString(ToMd5Bytes(text));

    public static async Task<string> ToMd5Async(byte[] bytes) => ToHexString(await ToMd5BytesAsync(bytes).ConfigureAwait(false));

    public static async Task<string> ToMd5Async(string text) => ToHexString(await ToMd5BytesAsync(text).ConfigureAwait(false));

    internal static string ToHexString(byte[] digest) => Convert.ToHexStringLower(digest);
}
