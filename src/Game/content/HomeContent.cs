using Platform;

namespace Game;

/// <summary>
/// Everything the Home scene is furnished with, made in code once and shared: the street's floor and recycle
/// trigger, the building and item templates in pattern-number order, the playable characters in shop order, and
/// the sounds. Templates build a fresh object tree at every copy; meshes, materials and clips are shared.
/// <para>
/// Item template numbers (as patterns use them): 1 Coin, 2 Roadblock, 3 LowBar, 4 SpringJump, 5 Sprint, 6 Magnet,
/// 7 Multiply, 8 RunawayCart. Building numbers: 1 BrickHouse, 2 OfficeTower, 3 CornerShop, 4 Apartments,
/// 5 GabledHouse, 6 Warehouse, 7 Townhouse.
/// </para>
/// </summary>
public static class HomeContent
{
    private static readonly Lazy<Template> s_floor = new(StreetContent.Floor);
    private static readonly Lazy<Template> s_trigger = new(StreetContent.RecycleTrigger);

    public static Template Floor => s_floor.Value;

    public static Template RecycleTrigger => s_trigger.Value;

    /// <summary>Building template number k at index k - 1.</summary>
    public static IReadOnlyList<Template> Buildings => BuildingContent.All;

    /// <summary>Item template number k at index k - 1; see the class summary for the numbers.</summary>
    public static IReadOnlyList<Template> Items => ItemContent.All;

    /// <summary>The playable characters in shop order; index 0 is free.</summary>
    public static IReadOnlyList<CharacterEntry> Characters => CharacterContent.All;

    /// <summary>Effect clips by the names gameplay plays them by ("GetCoin", "HitOBJ", "GetItem", "Jump", "Step", "Roll").</summary>
    public static IReadOnlyDictionary<string, AudioClip> Sounds => SoundContent.Effects;

    public static AudioClip ButtonClick => SoundContent.ButtonClick;

    public static AudioClip Music => SoundContent.Music;

    /// <summary>The runner templates, in shop order, for the run controller's list.</summary>
    public static Template[] CharacterTemplates()
    {
        var list = new Template[Characters.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Characters[i].template;
        return list;
    }

    /// <summary>The display models, in shop order, for the title and the shop.</summary>
    public static Template[] CharacterModels()
    {
        var list = new Template[Characters.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Characters[i].model;
        return list;
    }

    /// <summary>Gives a street generator the floor, trigger, building and item templates (patterns are the pattern file's).</summary>
    public static void Furnish(PatternSystem street)
    {
        street.floor_Pref = Floor;
        street.spawnObj_Pref = RecycleTrigger;
        street.building_Pref = new List<Template>(Buildings);
        street.item_Pref = new List<Template>(Items);
    }

    /// <summary>Fills a sound manager's list with one record per effect, in the order of <see cref="SoundNames.Effects"/>.</summary>
    public static void Furnish(SoundManager sounds)
    {
        foreach (var name in SoundNames.Effects)
            sounds.sound_List.Add(new SoundManager.SoundGroup { soundName = name, audioClip = Sounds[name] });
    }
}
