namespace Lanekeep.Engine.Services.Rooms;

/// <summary>
/// One message of a networked object's periodic state: a short list of values that the owner writes and the other
/// clients read back in the same order. Reused between messages, so streaming allocates nothing per send.
/// </summary>
public sealed class StateStream
{
    private enum Kind : byte { Int, Float, Bool }

    private readonly List<(Kind kind, int i, float f)> items = new(8);
    private int readIndex;

    public bool IsWriting { get; private set; }

    public int Count => items.Count;

    /// <summary>Clears the stream for the owner to write.</summary>
    public void BeginWrite()
    {
        items.Clear();
        readIndex = 0;
        IsWriting = true;
    }

    /// <summary>Rewinds the stream for a receiver to read.</summary>
    public void BeginRead()
    {
        readIndex = 0;
        IsWriting = false;
    }

    public void Write(int value) => Add(Kind.Int, value, 0f);
    public void Write(float value) => Add(Kind.Float, 0, value);
    public void Write(bool value) => Add(Kind.Bool, value ? 1 : 0, 0f);

    public void Write(Vector2 value)
    {
        Write(value.X);
        Write(value.Y);
    }

    public int ReadInt() => Next(Kind.Int).i;
    public float ReadFloat() => Next(Kind.Float).f;
    public bool ReadBool() => Next(Kind.Bool).i != 0;
    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    /// <summary>Copies the written values into <paramref name="target"/> as the wire would deliver them.</summary>
    public void CopyTo(StateStream target)
    {
        target.items.Clear();
        target.items.AddRange(items);
        target.BeginRead();
    }

    private void Add(Kind kind, int i, float f)
    {
        if (!IsWriting) throw new InvalidOperationException("This state stream is being read, not written.");
        items.Add((kind, i, f));
    }

    private (Kind kind, int i, float f) Next(Kind wanted)
    {
        if (IsWriting) throw new InvalidOperationException("This state stream is being written, not read.");
        if (readIndex >= items.Count) throw new InvalidOperationException("The state stream holds fewer values than were read.");
        var item = items[readIndex++];
        if (item.kind != wanted) throw new InvalidOperationException($"State stream value {readIndex - 1} is a {item.kind}, not a {wanted}.");
        return item;
    }
}
