namespace Engine.Digests;

/// <summary>Keyed digests (HMAC) over <see cref="Md5"/> and <see cref="Sha256"/>.</summary>
public static class Hmac
{
    /// <summary>The HMAC-MD5 of <paramref name="data"/> under <paramref name="key"/>.</summary>
    public static byte[] Md5(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) => Compute<Digests.Md5>(key, data);

    /// <summary>The HMAC-SHA256 of <paramref name="data"/> under <paramref name="key"/>.</summary>
    public static byte[] Sha256(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) => Compute<Digests.Sha256>(key, data);

    private static byte[] Compute<T>(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) where T : BlockDigest, new()
    {
        // A key longer than a block is replaced by its digest; the key is then padded with zeros to a block.
        Span<byte> padded = stackalloc byte[BlockDigest.BlockSize];
        padded.Clear();
        if (key.Length > BlockDigest.BlockSize)
        {
            var keyDigest = new T();
            keyDigest.Append(key);
            keyDigest.Finish(padded);
        }
        else key.CopyTo(padded);

        Span<byte> pad = stackalloc byte[BlockDigest.BlockSize];
        var inner = new T();
        for (int i = 0; i < pad.Length; i++) pad[i] = (byte)(padded[i] ^ 0x36);
        inner.Append(pad);
        inner.Append(data);
        var innerDigest = inner.Finish();

        var outer = new T();
        for (int i = 0; i < pad.Length; i++) pad[i] = (byte)(padded[i] ^ 0x5c);
        outer.Append(pad);
        outer.Append(innerDigest);
        return outer.Finish();
    }
}
