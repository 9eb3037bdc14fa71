using System.Globalization;
using Platform;

namespace Game;

/// <summary>The game's house adverts: one card per character of the shop (its name, its price and its picture), for the advert service to show in turn.</summary>
public static class HouseAdCards
{
    private static readonly Color Night = new(0.07f, 0.09f, 0.16f);

    // Card colours, one per character in shop order, taken round again for more characters.
    private static readonly Color[] Accents =
    {
        new(0.95f, 0.75f, 0.2f), new(0.2f, 0.75f, 0.72f), new(0.98f, 0.55f, 0.2f), new(0.45f, 0.75f, 0.35f), new(0.55f, 0.8f, 1f),
    };

    public static IReadOnlyList<HouseAdCard> From(IReadOnlyList<CharacterEntry> characters, Func<CharacterEntry, Texture?>? picture = null)
    {
        var cards = new List<HouseAdCard>(characters.Count);
        // The characters for sale first, in shop order; the free one, which every player has, last.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < characters.Count; i++)
            {
                var c = characters[i];
                if ((c.price > 0) != (pass == 0)) continue;
                var accent = Accents[i % Accents.Length];
                var pic = picture?.Invoke(c);
                cards.Add(c.price <= 0
                    ? new HouseAdCard("Run with " + c.name, c.name + " is ready to run. How far can you go?", "Play now", pic, Night, accent)
                    : new HouseAdCard("Meet " + c.name, "Unlock " + c.name + " in the Shop for " + c.price.ToString(CultureInfo.InvariantCulture) + " coins",
                        "Open the Shop", pic, Night, accent));
            }
        return cards;
    }
}
