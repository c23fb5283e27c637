namespace Engine.Digests;

/// <summary>
/// A hash over 64-byte blocks fed in pieces, padded at the end with a one bit, zeros and the message's length in
/// bits, as MD5 and SHA-256 both are. One instance hashes one message; <see cref="Finish"/> ends it.
/// </summary>
public abstract class BlockDigest
{
    public const int BlockSize = 64;

    private readonly byte[] _block = new byte[BlockSize];
    private int _filled;
    private long _length;

    /// <summary>The digest's length in bytes.</summary>
    public abstract int Size { get; }

    /// <summary>Feeds the next piece of the message.</summary>
    public void Append(ReadOnlySpan<byte> data)
    {
        _length += data.Length;
        if (_filled > 0)
        {
            int take = Math.Min(BlockSize - _filled, data.Length);
            data[..take].CopyTo(_block.AsSpan(_filled));
            _filled += take;
            data = data[take..];
            if (_filled < BlockSize) return;
            Compress(_block);
            _filled = 0;
        }
        for (; data.Length >= BlockSize; data = data[BlockSize..]) Compress(data[..BlockSize]);
        data.CopyTo(_block);
        _filled = data.Length;
    }

    /// <summary>Pads the message and writes its <see cref="Size"/>-byte digest to <paramref name="digest"/>.</summary>
    public void Finish(Span<byte> digest)
    {
        long bits = _length * 8;
        _block[_filled++] = 0x80;
        if (_filled > BlockSize - 8)
        {
            _block.AsSpan(_filled).Clear();
            Compress(_block);
            _filled = 0;
        }
        _block.AsSpan(_filled, BlockSize - 8 - _filled).Clear();
        WriteLength(_block.AsSpan(BlockSize - 8), bits);
        Compress(_block);
        WriteState(digest[..Size]);
    }

    /// <summary>Pads the message and returns its digest.</summary>
    public byte[] Finish()
    {
        var digest = new byte[Size];
        Finish(digest);
        return digest;
    }

    /// <summary>The digest of the whole of <paramref name="data"/> by a fresh <typeparamref name="T"/>.</summary>
    public static byte[] Hash<T>(ReadOnlySpan<byte> data) where T : BlockDigest, new()
    {
        var digest = new T();
        digest.Append(data);
        return digest.Finish();
    }

    protected abstract void Compress(ReadOnlySpan<byte> block);

    protected abstract void WriteLength(Span<byte> field, long bits);

    protected abstract void WriteState(Span<byte> digest);
}
