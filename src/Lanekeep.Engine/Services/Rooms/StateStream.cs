namespace Lanekeep.Engine.Services.Rooms;

/// <summary>The type of one value in a <see cref="StateStream"/>.</summary>
public enum StateValueKind : byte { Int, Float, Bool }

/// <summary>
/// One message of a networked object's periodic state: a short list of values that the owner writes and the other
/// clients read back in the same order. Reused between messages, so streaming allocates nothing per send.
/// </summary>
public sealed class StateStream
{
    private readonly List<(StateValueKind kind, int i, float f)> items = new(8);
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

    public void Write(int value) => Add(StateValueKind.Int, value, 0f);
    public void Write(float value) => Add(StateValueKind.Float, 0, value);
    public void Write(bool value) => Add(StateValueKind.Bool, value ? 1 : 0, 0f);

    public void Write(Vector2 value)
    {
        Write(value.X);
        Write(value.Y);
    }

    public int ReadInt() => Next(StateValueKind.Int).i;
    public float ReadFloat() => Next(StateValueKind.Float).f;
    public bool ReadBool() => Next(StateValueKind.Bool).i != 0;
    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    /// <summary>Copies the written values into <paramref name="target"/> as the wire would deliver them.</summary>
    public void CopyTo(StateStream target)
    {
        target.items.Clear();
        target.items.AddRange(items);
        target.BeginRead();
    }

    /// <summary>The type of value <paramref name="index"/> (in write order), for a service that puts the stream on the wire.</summary>
    public StateValueKind KindAt(int index) => items[index].kind;

    /// <summary>Value <paramref name="index"/> as an int (a bool reads 1 or 0); no type check, the read position is untouched.</summary>
    public int IntAt(int index) => items[index].i;

    /// <summary>Value <paramref name="index"/> as a float; no type check, the read position is untouched.</summary>
    public float FloatAt(int index) => items[index].f;

    private void Add(StateValueKind kind, int i, float f)
    {
        if (!IsWriting) throw new InvalidOperationException("This state stream is being read, not written.");
        items.Add((kind, i, f));
    }

    private (StateValueKind kind, int i, float f) Next(StateValueKind wanted)
    {
        if (IsWriting) throw new InvalidOperationException("This state stream is being written, not read.");
        if (readIndex >= items.Count) throw new InvalidOperationException("The state stream holds fewer values than were read.");
        var item = items[readIndex++];
        if (item.kind != wanted) throw new InvalidOperationException($"State stream value {readIndex - 1} is a {item.kind}, not a {wanted}.");
        return item;
    }
}
