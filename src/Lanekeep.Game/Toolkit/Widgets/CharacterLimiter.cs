using Lanekeep.Engine.Core;
using Lanekeep.Engine.UI;

namespace Lanekeep.Game.Toolkit;

/// <summary>
/// Keeps a room-code field to at most <see cref="MaxCharacters"/> of A–Z and 0–9: letters are upper-cased, anything
/// else is dropped as it is typed. The field holds only what was typed.
/// </summary>
public sealed class CharacterLimiter : Behaviour
{
    /// <summary>Length of a room code.</summary>
    public const int RoomCodeLength = 6;

    /// <summary>The most characters the field keeps.</summary>
    public int MaxCharacters = RoomCodeLength;

    /// <summary>The input field on the same object, found when created.</summary>
    public InputField? InputF;

    /// <summary>The cleaned text, as the field shows it.</summary>
    public string TempText = "";

    private Action<string>? onTextChanged;

    protected override void Awake()
    {
        InputF = GetComponent<InputField>();
        if (InputF is null) return;
        onTextChanged = OnTextChanged;
        InputF.OnValueChanged.AddListener(onTextChanged);
    }

    protected override void OnDestroy()
    {
        if (InputF is not null && onTextChanged is not null) InputF.OnValueChanged.RemoveListener(onTextChanged);
    }

    protected override void OnEnable()
    {
        TempText = "";
        InputF?.SetTextWithoutNotify("");
    }

    /// <summary>Cleans what the field now holds and writes it back without raising another change.</summary>
    public void OnTextChanged(string text)
    {
        int caret = InputF?.CaretPosition ?? text.Length;
        int keptBeforeCaret = 0;
        var cleaned = new System.Text.StringBuilder(Math.Min(text.Length, Math.Max(MaxCharacters, 0)));
        for (int i = 0; i < text.Length && cleaned.Length < MaxCharacters; i++)
        {
            char c = Normalise(text[i]);
            if (c == '\0') continue;
            cleaned.Append(c);
            if (i < caret) keptBeforeCaret++;
        }
        TempText = cleaned.ToString();
        if (InputF is null) return;
        InputF.SetTextWithoutNotify(TempText);
        // Dropped characters before the caret must not push it past what was kept.
        InputF.CaretPosition = keptBeforeCaret;
    }

    /// <summary>Whether <paramref name="code"/> is exactly six of A–Z and 0–9 (a joinable room code).</summary>
    public static bool IsValidRoomCode(string? code)
    {
        if (code is null || code.Length != RoomCodeLength) return false;
        for (int i = 0; i < code.Length; i++)
        {
            char c = code[i];
            if (!(c is >= 'A' and <= 'Z' or >= '0' and <= '9')) return false;
        }
        return true;
    }

    /// <summary>The code character for <paramref name="c"/>, or '\0' when it has none.</summary>
    private static char Normalise(char c) => c switch
    {
        >= 'A' and <= 'Z' or >= '0' and <= '9' => c,
        >= 'a' and <= 'z' => (char)(c - 'a' + 'A'),
        _ => '\0',
    };
}
