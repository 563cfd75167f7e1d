namespace Lanekeep.Balance;

/// <summary>One ranked battle to play: the seed, the opponent tier (by the trophies that pick it) and the local deck.</summary>
public sealed record BattleCase(int Seed, string Opponent, int Trophies, string DeckName, int[] Deck)
{
    public static readonly (string Name, int Trophies)[] Opponents = { ("rookie", 0), ("veteran", 250), ("champion", 1000) };

    /// <summary>The new player's two starter heroes (roster entries 1 and 3).</summary>
    public static readonly int[] StarterDeck = { 1, 3 };

    public string Key => $"{Seed}-{Opponent}-{DeckName}";

    /// <summary>The starter deck and, for "all", every four-hero deck of the six-hero roster.</summary>
    public static List<(string Name, int[] Deck)> Decks(string which, int rosterSize)
    {
        var decks = new List<(string, int[])> { ("starter", StarterDeck) };
        if (which == "starter") return decks;
        for (int a = 0; a < rosterSize; a++)
            for (int b = a + 1; b < rosterSize; b++)
                for (int c = b + 1; c < rosterSize; c++)
                    for (int d = c + 1; d < rosterSize; d++)
                        decks.Add(($"d{a}{b}{c}{d}", new[] { a, b, c, d }));
        return decks;
    }
}
