/*
 * Guards against components leaking from one world into the next. Reflection over the game's
 * assembly finds its writable static component fields, which must match the Named list exactly and
 * be cleared by GameStatics.Reset. The components in WorldServices are instead looked up through
 * their world: the last test loads the home scene in two worlds in turn and checks that each finds
 * its own instance.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Tests;

public class GameStaticsTests
{
    // The single-instance statics the game is written against; any other single component is a service of its
    // world, so that a new world cannot see one left over from an old world.
    private static readonly string[] Named =
    {
        "GameAttribute.gameAttribute", "PatternSystem.instance", "Controller.instace", "CameraFollow.instace",
        "GameController.instace", "PlayGuiManager.instace", "GUIManager.instance", "ScenesManager.instance",
        "SoundManager.instance", "Building.instance", "Item.instance",
    };

    /// <summary>
    /// Readonly and const fields are left out because Reset could not clear them. Private fields
    /// count too, so a hidden singleton is found as well.
    /// </summary>
    private static List<FieldInfo> StaticComponentFields() => typeof(GameStatics).Assembly.GetTypes()
        .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        .Where(f => !f.IsInitOnly && !f.IsLiteral && typeof(Component).IsAssignableFrom(f.FieldType))
        .ToList();

    private static string NameOf(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    [Fact]
    public void TheGamesOnlyStaticComponentFieldsAreItsNamedSingletons()
    {
        // Both sides are sorted, so only the names matter. A new static component field fails here
        // until it is listed in Named or becomes a service of its world.
        Assert.Equal(Named.Order(), StaticComponentFields().Select(NameOf).Order());
    }

    [Fact]
    public void ResetClearsEveryStaticComponentFieldOfTheGame()
    {
        var fields = StaticComponentFields();
        // With no fields found, the check after Reset would pass without testing anything.
        Assert.NotEmpty(fields);
        try
        {
            // The objects are made without running a constructor, so every field can be filled
            // without building a world. They are only good for a null check.
            foreach (var f in fields) f.SetValue(null, RuntimeHelpers.GetUninitializedObject(f.FieldType));
            GameStatics.Reset();
            var left = fields.Where(f => f.GetValue(null) is not null).Select(NameOf);
            Assert.Empty(left);
        }
        finally
        {
            // Clears the half-made objects even when Reset missed one, so that later tests do not
            // meet them.
            foreach (var f in fields) f.SetValue(null, null);
        }
    }

    public static TheoryData<string> WorldServices => new() { nameof(SettingsScreen), nameof(StreetSeed), nameof(RunRecorder), nameof(RunGhost) };

    /// <summary>
    /// Asks the world's own lookup, where null means nothing is registered; Placed searches the
    /// scene's objects instead, inactive ones included. A kind added to WorldServices needs an arm
    /// in both, or they throw.
    /// </summary>
    private static Component? Registered(World w, string kind) => kind switch
    {
        nameof(SettingsScreen) => w.Get<SettingsScreen>(),
        nameof(StreetSeed) => w.Get<StreetSeed>(),
        nameof(RunRecorder) => w.Get<RunRecorder>(),
        nameof(RunGhost) => w.Get<RunGhost>(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static Component? Placed(World w, string kind) => kind switch
    {
        nameof(SettingsScreen) => w.FindObjectOfType<SettingsScreen>(includeInactive: true),
        nameof(StreetSeed) => w.FindObjectOfType<StreetSeed>(includeInactive: true),
        nameof(RunRecorder) => w.FindObjectOfType<RunRecorder>(includeInactive: true),
        nameof(RunGhost) => w.FindObjectOfType<RunGhost>(includeInactive: true),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static Component LoadHome(TestWorld t, string kind)
    {
        HomeScene.Register(t.world, new HomeSceneOptions());
        t.world.LoadSceneNow(HomeScene.Name);
        var placed = Placed(t.world, kind);
        Assert.NotNull(placed);
        return placed;
    }

    [Theory]
    [MemberData(nameof(WorldServices))]
    public void TheHomeScenesSingleComponentsAreFoundInTheirOwnWorldAndANewWorldStartsWithoutThem(string kind)
    {
        // Declared outside the using block so that the first world's instance can still be
        // compared after that world is disposed.
        Component old;
        using (var t = new TestWorld())
        {
            old = LoadHome(t, kind);
            Assert.Same(old, Registered(t.world, kind));
        }

        using var fresh = new TestWorld();
        // Checked before the home scene is loaded, since loading it registers a new instance.
        Assert.Null(Registered(fresh.world, kind));
        var placed = LoadHome(fresh, kind);
        Assert.NotSame(old, placed);
        Assert.Same(placed, Registered(fresh.world, kind));
    }
}
