namespace Engine.Digests;

/// <summary>Keyed digests (HMAC) over <see cref="Md5"/> and <see cref="Sha256"/>.</summary>
public static class Hmac
{
    /// <summary>The HMAC-MD5 of <paramref name="data"/> under <paramref name="key"/>.</summary>
    public static byte[] Md5(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) => Compute(key, data, static () => new Digests.Md5());

    /// <summary>The HMAC-SHA256 of <paramref name="data"/> under <paramref name="key"/>.</summary>
    public static byte[] Sha256(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data) => Compute(key, data, static () => new Digests.Sha256());

    private static byte[] Compute(ReadOnlySpan<byte> key, ReadOnlySpan<byte> data, Func<BlockDigest> create)
    {
        // A key longer than a block is replaced by its digest; the key is then padded with zeros to a block.
        Span<byte> padded = stackalloc byte[BlockDigest.BlockSize];
        padded.Clear();
        if (key.Length > BlockDigest.BlockSize)
        {
            var keyDigest = create();
            keyDigest.Append(key);
            keyDigest.Finish(padded);
        }
        else key.CopyTo(padded);

        Span<byte> pad = stackalloc byte[BlockDigest.BlockSize];
        var inner = create();
        for (int i = 0; i < pad.Length; i++) pad[i] = (byte)(padded[i] ^ 0x36);
        inner.Append(pad);
        inner.Append(data);
        var innerDigest = new byte[inner.Size];
        inner.Finish(innerDigest);

        var outer = create();
        for (int i = 0; i < pad.Length; i++) pad[i] = (byte)(padded[i] ^ 0x5c);
        outer.Append(pad);
        outer.Append(innerDigest);
        var result = new byte[outer.Size];
        outer.Finish(result);
        return result;
    }
}
