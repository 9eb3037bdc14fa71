/*
 * Static shorthands that let game code reach the running world without holding a reference to it.
 * Each member looks up World.current afresh and forwards to that world's clock, input, screen,
 * log, preferences, random streams, scene graph or GUI, so nothing is cached here and a switch of
 * world takes effect on the next call. RunFrame makes the world it steps current; with no current
 * world, each member throws InvalidOperationException.
 */
using System.Numerics;

namespace Platform;

/// <summary>The current world's clock.</summary>
public static class GameTime
{
    public static float deltaTime => World.current.time.deltaTime;
    public static float smoothDeltaTime => World.current.time.smoothDeltaTime;
    public static long frameCount => World.current.time.frameCount;
    public static double time => World.current.time.time;
    public static double realtimeSinceStartup => World.current.time.realtimeSinceStartup;

    /// <summary>
    /// Belongs to the current world's clock, so a value set here does not carry over to another
    /// world.
    /// </summary>
    public static float timeScale
    {
        get => World.current.time.timeScale;
        set => World.current.time.timeScale = value;
    }

    public static int targetFrameRate
    {
        get => World.current.time.targetFrameRate;
        set => World.current.time.targetFrameRate = value;
    }
}

/// <summary>The current world's input, pointer in pixels from the bottom left.</summary>
public static class GameInput
{
    public static Vector2 pointerPosition => World.current.input.pointerPosition;
    public static bool primaryDown => World.current.input.primaryDown;
    public static bool primaryHeld => World.current.input.primaryHeld;
    public static bool primaryUp => World.current.input.primaryUp;
    public static bool anyKeyDown => World.current.input.anyKeyDown;
    public static bool GetKey(Key k) => World.current.input.GetKey(k);
    public static bool GetKeyDown(Key k) => World.current.input.GetKeyDown(k);
}

/// <summary>The current screen size in pixels.</summary>
public static class GameScreen
{
    /// <summary>
    /// Never below 1, since ScreenSize.Set clamps both sides, so dividing by it is defined.
    /// </summary>
    public static int width => World.current.screen.width;
    public static int height => World.current.screen.height;
}

/// <summary>The debug log of the current world.</summary>
public static class Log
{
    public static void Write(string line) => World.current.log.Write(line);

    /// <summary>The line <paramref name="text"/> followed by <paramref name="number"/>; it costs no allocation when written.</summary>
    public static void Write(string text, long number) => World.current.log.Write(text, number);
}

/// <summary>The preference store of the current world.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => World.current.prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => World.current.prefs.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => World.current.prefs.GetString(key, defaultValue);
    public static void SetString(string key, string value) => World.current.prefs.SetString(key, value);
    public static bool HasKey(string key) => World.current.prefs.HasKey(key);
    public static void DeleteAll() => World.current.prefs.DeleteAll();
}

/// <summary>The game's one seeded random source.</summary>
public static class GameRandom
{
    /// <summary>
    /// Two int arguments bind here and leave out the upper bound; one float argument is enough to
    /// pick the overload below, so Range(0, 3) and Range(0, 3f) differ.
    /// </summary>
    public static int Range(int min, int maxExclusive) => World.current.random.Range(min, maxExclusive);
    public static float Range(float min, float max) => World.current.random.Range(min, max);
    public static float value => World.current.random.value;

    /// <summary>The street's own stream; only the street generator draws from it.</summary>
    public static RandomSource street => World.current.streetRandom;
}

/// <summary>The scene graph of the current world.</summary>
public static class Scene
{
    /// <summary>
    /// The copy's components are created before this returns, unless a scene or template is still
    /// being built; then they wait until the outermost build ends.
    /// </summary>
    public static SceneObject Copy(Template template, Vector3 position) => World.current.Copy(template, position);
    /// <summary>
    /// Null or already destroyed objects are ignored. The delay runs on game time and is checked at
    /// end of frame: 0.5 asked at time 10 destroys in the first frame whose time reaches 10.5.
    /// </summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => World.current.Destroy(obj, delaySeconds);
    public static void DestroyNow(SceneObject? obj) => World.current.DestroyNow(obj);
    /// <summary>
    /// Loading checks this flag on root objects only, and destroying a root takes its children
    /// along, so a flagged child of an unflagged root still goes.
    /// </summary>
    public static void KeepAcrossLoads(SceneObject obj) => World.current.KeepAcrossLoads(obj);
    public static SceneObject? FindWithTag(string tag) => World.current.FindWithTag(tag);
    public static T? FindObjectOfType<T>() where T : class => World.current.FindObjectOfType<T>();
    /// <summary>
    /// Only the name is stored until end of frame, so the last of several calls wins; an
    /// unregistered name logs a warning and leaves the present scene standing.
    /// </summary>
    public static void Load(string name) => World.current.LoadScene(name);
    public static string activeName => World.current.activeSceneName;
}

/// <summary>The immediate-mode GUI of the current world, for use inside a GUI pass.</summary>
public static class Gui
{
    public static ImmediateGui current => World.current.gui;
    public static void BeginGroup(Rect r) => World.current.gui.BeginGroup(r);
    public static void EndGroup() => World.current.gui.EndGroup();
    public static void Box(Rect r, string? text = null, GuiStyle? style = null) => World.current.gui.Box(r, text, style);
    public static void DrawTexture(Rect r, Texture t) => World.current.gui.DrawTexture(r, t);
    public static void Label(Rect r, string text, GuiStyle? style = null) => World.current.gui.Label(r, text, style);
    public static bool Button(Rect r, string? text, GuiStyle? style = null) => World.current.gui.Button(r, text, style);
}
