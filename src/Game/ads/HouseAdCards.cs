using System.Globalization;
using Platform;

namespace Game;

/// <summary>
/// The game's house adverts: for each character for sale a card that offers it in the shop, for each character one
/// that invites a run with it, and a general card. Only what is true for the player at the time is offered: a
/// character they own (bought, free or included with the game) is never offered for sale, and the run card is the
/// one of the character their runs use; with nothing else to offer, the general card shows.
/// </summary>
public static class HouseAdCards
{
    /// <summary>The action of a card's button: open the shop on character N ("shop:N"), or play.</summary>
    public const string ShopAction = "shop:", PlayAction = "play";

    private static readonly Color Night = new(0.07f, 0.09f, 0.16f);

    // Card colours, one per character in shop order, taken round again for more characters.
    private static readonly Color[] Accents =
    {
        new(0.95f, 0.75f, 0.2f), new(0.2f, 0.75f, 0.72f), new(0.98f, 0.55f, 0.2f), new(0.45f, 0.75f, 0.35f), new(0.55f, 0.8f, 1f),
    };

    /// <summary>The cards for the advert service's options, and which of them may be shown now (<see cref="Offered"/>).</summary>
    public sealed class Set
    {
        // What each card is about: the character, and whether it sells it (else it invites a run with it).
        private readonly Dictionary<HouseAdCard, (int character, bool forSale)> _about = new(ByReference<HouseAdCard>.Instance);
        private readonly bool[] _included;
        private readonly string[] _flagKeys;
        private readonly Func<HouseAdCard, bool> _offered;

        internal Set(IReadOnlyList<CharacterEntry> characters, Func<CharacterEntry, Texture?>? picture)
        {
            int n = characters.Count;
            _included = new bool[n];
            _flagKeys = new string[n];
            var pictures = new Texture?[n];
            var list = new List<HouseAdCard>(2 * n);
            for (int i = 0; i < n; i++)
            {
                var c = characters[i];
                _included[i] = i == 0 || c.isIncluded || c.price <= 0;
                _flagKeys[i] = GameData.PlayerKeyPrefix + i.ToString(CultureInfo.InvariantCulture);
                pictures[i] = picture?.Invoke(c);
            }
            // The characters for sale first, in shop order; then the invitations to run.
            for (int i = 0; i < n; i++)
            {
                if (_included[i]) continue;
                var c = characters[i];
                Add(list, new HouseAdCard("Meet " + c.name, "Unlock " + c.name + " in the Shop for " + c.price.ToString(CultureInfo.InvariantCulture) + " coins",
                    "Open the Shop", pictures[i], Night, Accents[i % Accents.Length]) { action = ShopAction + i.ToString(CultureInfo.InvariantCulture) }, i, true);
            }
            for (int i = 0; i < n; i++)
            {
                var c = characters[i];
                Add(list, new HouseAdCard("Run with " + c.name, c.name + " is ready to run. How far can you go?", "Play now", pictures[i], Night,
                    Accents[i % Accents.Length]) { action = PlayAction }, i, false);
            }
            cards = list;
            general = new HouseAdCard("Street Runner", "Run further, collect more coins.", "Play now", null, Night, Accents[0]) { action = PlayAction };
            _offered = Offered;
        }

        private void Add(List<HouseAdCard> list, HouseAdCard card, int character, bool forSale)
        {
            list.Add(card);
            _about[card] = (character, forSale);
        }

        public IReadOnlyList<HouseAdCard> cards { get; }

        /// <summary>The card shown when nothing else is offered.</summary>
        public HouseAdCard general { get; }

        /// <summary>The advert service's options with these cards.</summary>
        public HouseAdOptions Into(HouseAdOptions options) => options with { cards = cards, offered = _offered, general = general };

        /// <summary>
        /// Whether <paramref name="card"/> tells the truth for the player now, read from the current world's store:
        /// a sale card while the character is not owned, a run card while the character is the one the runs use.
        /// </summary>
        public bool Offered(HouseAdCard card)
        {
            if (!_about.TryGetValue(card, out var about)) return true;
            int i = about.character;
            if (about.forSale) return !_included[i] && !ShopCharacter.ReadsOwned(Prefs.GetString(_flagKeys[i]));
            return Math.Clamp(Prefs.GetInt(GameData.SelectPlayerKey), 0, _included.Length - 1) == i;
        }
    }

    public static Set From(IReadOnlyList<CharacterEntry> characters, Func<CharacterEntry, Texture?>? picture = null) => new(characters, picture);

    /// <summary>The character a shop card's action names, or -1 for any other action.</summary>
    public static int ShopCharacterOf(string? action) =>
        action is not null && action.StartsWith(ShopAction, StringComparison.Ordinal)
        && int.TryParse(action.AsSpan(ShopAction.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : -1;
}
