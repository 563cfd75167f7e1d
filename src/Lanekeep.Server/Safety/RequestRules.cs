/*
 * Checks each kind of client request against the configured limits and returns null when it
 * passes, or a Problem for the first rule found broken. Create, Join, Event, Call and Stream all
 * start with Shape, so unknown fields are reported before other values are looked at. Create and
 * Join both finish in Seat, and every property table goes through Properties. The methods only
 * return the verdict: counting, logging and telling the client belong to RefusalLog. The limits
 * are the only state and are never reassigned.
 */
using Lanekeep.Net.Protocol;

namespace Lanekeep.Server.Safety;

/// <summary>A refused request: the reason (a key of <see cref="RefusalReasons"/>) and a line for the log.</summary>
public readonly record struct Problem(string Reason, string Detail);

/// <summary>The form of every request, checked before anything reaches a room: fields, names, sizes, values.</summary>
public sealed class RequestRules
{
    private readonly RoomLimits limits;

    public RequestRules(RoomServerSettings settings) => limits = settings.Limits;

    public RoomLimits Limits => limits;

    private static Problem Invalid(string detail) => new(RefusalReasons.Invalid, detail);
    private static Problem Oversize(string detail) => new(RefusalReasons.Oversize, detail);

    /// <summary>Present, and with no field the protocol does not have (a claimed sender, say).</summary>
    public Problem? Shape(ClientRequest? request)
    {
        if (request is null) return Invalid("missing request");
        if (request.Extra is { Count: > 0 } extra) return new(RefusalReasons.ForgedField, "unexpected fields: " + Names(extra.Keys));
        return null;
    }

    /// <summary>
    /// A null table and an empty one are treated alike, and allowEmpty decides whether they pass.
    /// The chars result is a full total only when the loop ran to its end; it is 0 for an empty or
    /// overfull table and partial when a single entry was refused.
    /// </summary>
    public Problem? Properties(Dictionary<string, string>? changes, bool allowEmpty, out int chars)
    {
        chars = 0;
        if (changes is null || changes.Count == 0) return allowEmpty ? null : Invalid("no properties");
        // Checking the count first bounds the loop below, however large a table the client sent.
        if (changes.Count > limits.MaxPropertiesPerTable) return Oversize($"{changes.Count} properties");
        foreach (var (key, value) in changes)
        {
            if (!limits.IsKey(key)) return Invalid("bad property key");
            // A wire value starts with a one-character type tag, which the extra 1 allows for:
            // with a limit of 100, an encoded value of 101 characters passes this line and one of
            // 102 does not.
            if (value is null || value.Length > limits.MaxStringLength + 1) return Oversize($"property '{key}' too long");
            if (!WireValue.IsValid(value, limits.MaxStringLength)) return Invalid($"property '{key}' is not a network value");
            chars += key.Length + value.Length;
        }
        return chars > limits.MaxTableChars ? Oversize($"{chars} characters of properties") : null;
    }

    /// <summary>
    /// A room may be created without a name, so null skips the name check here, while Join always
    /// puts its name to it.
    /// </summary>
    public Problem? Create(CreateRoomRequest r)
    {
        if (Shape(r) is { } p) return p;
        if (r.Name is not null && !limits.IsRoomName(r.Name)) return Invalid("bad room name");
        if (r.MaxPlayers < 1 || r.MaxPlayers > limits.MaxPlayers) return Invalid($"max players {r.MaxPlayers}");
        if (r.PlayerTtlMilliseconds != 0) return Invalid("player time-to-live must be 0");
        if (Properties(r.Properties, allowEmpty: true, out _) is { } pp) return pp;
        if (r.LobbyKeys is { } keys)
        {
            if (keys.Length > limits.MaxLobbyKeys) return Oversize($"{keys.Length} lobby keys");
            foreach (var k in keys) if (!limits.IsKey(k)) return Invalid("bad lobby key");
        }
        // The player's table is measured separately from the room's, so each may use the full
        // MaxTableChars.
        return Seat(r.NickName, r.PlayerProperties);
    }

    public Problem? Join(JoinRoomRequest r)
    {
        if (Shape(r) is { } p) return p;
        if (!limits.IsRoomName(r.Name)) return Invalid("bad room code");
        return Seat(r.NickName, r.PlayerProperties);
    }

    /// <summary>
    /// The part shared by Create and Join. A missing nickname is judged as an empty one, by the
    /// same IsNickName rule.
    /// </summary>
    private Problem? Seat(string? nickName, Dictionary<string, string>? props)
    {
        if (!limits.IsNickName(nickName ?? "")) return Invalid("bad nickname");
        return Properties(props, allowEmpty: true, out _);
    }

    /// <summary>
    /// The checks run from cheap to costly: item count, total text, single items, and decoding
    /// last.
    /// </summary>
    public Problem? Event(EventRequest r)
    {
        if (Shape(r) is { } p) return p;
        if (r.Code < 0 || r.Code > limits.MaxEventCode) return Invalid($"event code {r.Code}");
        if (!WireReceivers.IsDefined(r.Receivers)) return Invalid($"receivers {r.Receivers}");
        var content = r.Content ?? WireContent.Empty;
        if (content.Items is { } items && items.Length > limits.MaxContentItems) return Oversize($"{items.Length} content items");
        if (content.TextLength() > limits.MaxMessageChars) return Oversize($"{content.TextLength()} characters of content");
        // Null items are passed over here and left for TryDecode to judge.
        foreach (var item in content.Items ?? [])
            if (item is not null && item.Length > limits.MaxStringLength + 1) return Oversize($"a content item of {item.Length} characters");
        // The decoded values are thrown away; only whether decoding succeeds matters here.
        if (!content.TryDecode(out _, limits.MaxContentItems, limits.MaxStringLength)) return Invalid("content is not network values");
        return null;
    }

    public Problem? Call(CallRequest r)
    {
        if (Shape(r) is { } p) return p;
        if (!limits.IsNetworkNumber(r.Number)) return Invalid($"network number {r.Number}");
        if (!limits.IsMethodName(r.Method)) return Invalid("bad method name");
        if (!WireReceivers.IsDefined(r.Target)) return Invalid($"target {r.Target}");
        var args = r.Args ?? [];
        if (args.Length > limits.MaxCallArgs) return Oversize($"{args.Length} arguments");
        // The method name draws on the same budget as the arguments: with a limit of 1000 and a
        // name of 10 characters, 990 remain for them.
        int chars = r.Method.Length;
        foreach (var a in args)
        {
            if (a is null) return Invalid("null argument");
            chars += a.Length;
            // Testing the running total inside the loop stops before validating an argument that
            // breaks the budget. Later arguments are not counted by then, hence the plus sign in
            // the message.
            if (chars > limits.MaxMessageChars) return Oversize($"{chars}+ characters of arguments");
            // The length only picks the reason for an argument that already failed: with a limit
            // of 100, a malformed one of 40 characters is invalid and one of 101 is oversize.
            if (!WireValue.IsValid(a, limits.MaxStringLength)) return a.Length > limits.MaxStringLength ? Oversize("argument too long") : Invalid("argument is not a network value");
        }
        return null;
    }

    public Problem? Stream(StreamRequest r)
    {
        if (Shape(r) is { } p) return p;
        var frames = r.Frames;
        if (frames is null || frames.Length == 0) return Invalid("no frames");
        if (frames.Length > limits.MaxStreamFrames) return Oversize($"{frames.Length} frames");
        int chars = 0;
        foreach (var f in frames)
        {
            if (f is null) return Invalid("null frame");
            // Shape sees only the outer request, so each frame needs its own check for unknown
            // fields.
            if (f.Extra is { Count: > 0 } extra) return new(RefusalReasons.ForgedField, "unexpected frame fields: " + Names(extra.Keys));
            if (!limits.IsNetworkNumber(f.Number)) return Invalid($"network number {f.Number}");
            var values = f.Values ?? [];
            if (values.Length > limits.MaxStreamValues) return Oversize($"{values.Length} stream values");
            foreach (var v in values)
            {
                // A state stream holds ints, floats and bools only.
                if (v is null || v.Length == 0 || (v[0] != WireValue.IntTag && v[0] != WireValue.FloatTag && v[0] != WireValue.BoolTag) || !WireValue.IsValid(v))
                    return Invalid("stream value is not an int, float or bool");
                chars += v.Length;
            }
        }
        // The total runs over all frames: with a limit of 1000, two frames of 600 characters are
        // refused although either would pass alone.
        return chars > limits.MaxMessageChars ? Oversize($"{chars} characters of stream") : null;
    }

    /// <summary>
    /// The field names come from the client and end up in a log line, so at most four are shown and
    /// unclean ones become a question mark: a, a bad name, c, d, e gives "a, ?, c, d".
    /// </summary>
    private static string Names(IEnumerable<string> keys)
    {
        var clean = keys.Take(4).Select(k => WireValue.IsCleanString(k, 32) ? k : "?");
        return string.Join(", ", clean);
    }
}
