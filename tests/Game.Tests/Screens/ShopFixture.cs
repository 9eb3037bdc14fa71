using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>
/// A character shop in a test world on a 2048 × 1024 screen (where reference units are pixels): four characters
/// (0 free, 1 at 100, 2 at 250, 3 at 500), every button with its own looks, both labels, the name text and a click
/// sound, on a shop screen that a screen switcher shows beside an empty title screen. A hand drives the pointer
/// and the keys.
/// </summary>
public sealed class ShopFixture
{
    public static readonly int[] Prices = { 0, 100, 250, 500 };
    public static readonly Vector3 ShopAt = new(2f, 1f, 10f);

    public static readonly Rect BuyRect = new(1024, 900, 400, 120);
    public static readonly Rect BackRect = new(200, 900, 300, 120);
    public static readonly Rect LeftRect = new(150, 512, 150, 150);
    public static readonly Rect RightRect = new(1898, 512, 150, 150);

    public ShopFixture(TestWorld t, bool includeSecond = false)
    {
        this.t = t;
        t.world.screen.Set(2048, 1024);
        t.world.inputSource = hand;

        root = new SceneObject("ShopScreen");
        // Hidden until opened, as the screen switcher keeps it, so the first enabling is the first visit.
        root.SetActive(false);
        var shopObject = new SceneObject("Shop");
        shopObject.transform.SetParent(root.transform);
        shopObject.transform.position = ShopAt;

        shop = new ShopCharacter { factorSpace = 3f, sfxButton = new AudioClip("Click", 8000, new float[80]) };
        shop.players = new ShopCharacter.CharacterData[Prices.Length];
        for (int i = 0; i < Prices.Length; i++)
        {
            var model = new SceneObject("Model" + i);
            model.transform.SetParent(shopObject.transform);
            shop.players[i] = new ShopCharacter.CharacterData { name = "Runner" + i, player = model, price = Prices[i], isIncluded = includeSecond && i == 2 };
        }
        shop.btnBuy = Looks("Buy", BuyRect);
        shop.btnBuyTooDear = Looks("BuyTooDear", BuyRect);
        shop.sfxRefused = new AudioClip("Refused", 8000, new float[80]);
        shop.btnSelect = Looks("Select", BuyRect);
        shop.btnOnSelect = Looks("OnSelect", BuyRect);
        shop.btnBack = Looks("Back", BackRect);
        shop.btnArrowLeft = Looks("Left", LeftRect);
        shop.btnArrowRight = Looks("Right", RightRect);
        shop.iconCoinBuy = Looks("CoinBuy", new Rect(950, 780, 60, 60));
        shop.iconCoinCurrent = Looks("CoinCurrent", new Rect(80, 80, 80, 80));
        shop.guiLabelPrice = new ShopCharacter.Label { guiText = LegacyText(root, "Price"), fontSize = 5, rect = new Rect(990, 244, 0, 0) };
        shop.guiLabelCoinCurrent = new ShopCharacter.Label { guiText = LegacyText(root, "Coins"), fontSize = 6, rect = new Rect(140, 944, 0, 0) };
        shop.guiLabelNotice = new ShopCharacter.Label { guiText = LegacyText(root, "Notice"), fontSize = 5, rect = new Rect(1260, 124, 0, 0) };
        var nameObject = new SceneObject("Name");
        nameObject.transform.SetParent(root.transform);
        shop.charactername = nameObject.AddComponent(new WorldText());
        shopObject.AddComponent(shop);

        var title = new SceneObject("TitleScreen");
        screens = new ScenesManager { start = SceneEnum.Title };
        screens.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Title, objs = { title } });
        screens.scenes.Add(new ScenesManager.Scene { scene = SceneEnum.Shop, objs = { root } });
        new SceneObject("ScenesManager").AddComponent(screens);
    }

    private readonly TestWorld t;
    public readonly Hand hand = new();
    public readonly SceneObject root;
    public readonly ShopCharacter shop;
    public readonly ScenesManager screens;

    public World world => t.world;
    public int clicks => (int)((SilentAudioDevice)t.world.Get<IAudioDevice>()!).playedCount;

    /// <summary>The names of the sounds played so far, oldest first.</summary>
    public List<string> sounds => ((SilentAudioDevice)t.world.Get<IAudioDevice>()!).played.Select(p => p.clipName).ToList();
    public string? shownName => shop.charactername!.text;
    public ScreenText priceLabel => shop.guiLabelPrice.guiText!;

    /// <summary>Shows the shop and lets one frame pass, so a GUI pass has drawn it.</summary>
    public void Open()
    {
        screens.Load(SceneEnum.Shop);
        t.Frame();
    }

    /// <summary>Presses and releases over the centre of a control given in reference units.</summary>
    public void Click(Rect control)
    {
        hand.at = new Vector2(control.x, 1024 - control.y);
        hand.held = true;
        t.Frame();
        hand.held = false;
        t.Frame();
    }

    /// <summary>A press at the screen's centre dragged <paramref name="dx"/> pixels over a few frames, then released.</summary>
    public void Drag(float dx)
    {
        var from = new Vector2(1024, 500);
        hand.at = from;
        hand.held = true;
        t.Frame();
        for (int i = 1; i <= 4; i++)
        {
            hand.at = from + new Vector2(dx * i / 4f, 0f);
            t.Frame();
        }
        hand.held = false;
        t.Frame();
    }

    public void Tap(Key key)
    {
        hand.tap = key;
        t.Frame();
    }

    /// <summary>Frames until the row stands still on its target and waits for input again.</summary>
    public void Settle() => t.FramesUntil(() => shop.IsSequenceRunning(nameof(ShopCharacter.WaitInput)), 600);

    /// <summary>The background of every button drawn by the last GUI pass, by its texture's name.</summary>
    public List<string> DrawnButtons() =>
        world.gui.commands.Where(c => c.kind == GuiCommandKind.Button).Select(c => c.texture?.name ?? "").ToList();

    public Vector3 TargetOf(int index) => ShopAt - new Vector3(index * 3f, 0f, 0f);

    private static ShopCharacter.Button Looks(string name, Rect rect) => new()
    {
        rect = rect,
        normal = Texture.Solid(name + "Normal", new Color(0.2f, 0.4f, 0.8f)),
        active = Texture.Solid(name + "Active", new Color(0.1f, 0.2f, 0.4f)),
    };

    private static ScreenText LegacyText(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root.transform);
        return o.AddComponent(new ScreenText { anchor = TextAnchor.MiddleLeft });
    }

    /// <summary>The pointer and one key tap per frame, as a player's hand would give them.</summary>
    public sealed class Hand : IInputSource
    {
        public Vector2 at;
        public bool held;
        public Key tap;
        private Key down;

        public void Poll(InputState state, long frame)
        {
            state.pointerPosition = at;
            state.SetPrimary(held);
            if (down != Key.None) state.SetKey(down, false);
            down = tap;
            tap = Key.None;
            if (down != Key.None) state.SetKey(down, true);
        }
    }
}
