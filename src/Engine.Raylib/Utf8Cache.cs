using System.Text;

namespace Engine.RaylibBackend;

/// <summary>The NUL-terminated UTF-8 bytes of a string, encoded again only when the string changes: raylib's
/// string overloads encode on every call, which allocates every frame.</summary>
internal sealed class Utf8Cache
{
    private string? last;
    private byte[] bytes = new byte[64];

    public byte[] Get(string text)
    {
        if (ReferenceEquals(text, last) || text == last) return bytes;
        last = text;
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes.Length < n) bytes = new byte[Math.Max(n, bytes.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        bytes[len] = 0;
        return bytes;
    }
}
