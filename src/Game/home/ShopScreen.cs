using System.Numerics;
using Platform;

namespace Game;

public static partial class Screens
{
    /// <summary>Where the shop's row stands: off the street, behind the start, with a studio of its own around it.</summary>
    public static readonly Vector3 ShopStage = new(60f, 0f, -60f);

    /// <summary>Distance between neighbouring characters in the shop's row.</summary>
    public const float ShopSpacing = 2.5f;

    /// <summary>The camera's place in the shop: a little above the waist, far enough back to see both neighbours.</summary>
    private static readonly Vector3 ShopCameraOffset = new(0f, 1.2f, -5.2f);

    /// <summary>Narrower windows than this (width over height) scale the heading to their width and lower it under the coin total.</summary>
    private const float ShopNarrowAspect = 1.2f;

    private static readonly Color ShopWall = new(0.2f, 0.26f, 0.42f);
    private static readonly Color ShopFloor = new(0.5f, 0.47f, 0.44f);
    private static readonly Color ShopPedestal = new(0.82f, 0.8f, 0.76f);

    /// <summary>
    /// The character shop: a studio (floor, back wall and a pedestal per character) at <see cref="ShopStage"/>, the row of
    /// display models under the shop's object, the buttons and coin icons, the coin total and the price as legacy texts,
    /// the character's name as 3D text over the shown character, and the camera placement while the shop is up.
    /// </summary>
    private static UiCanvasGroup BuildShop(World world, HomeParts parts, out SceneObject root)
    {
        root = Inactive(world, "ShopScreen");
        root.AddComponent(new ShopView { viewPosition = ShopStage + ShopCameraOffset, viewEulerAngles = Vector3.Zero });
        BuildStudio(world, root);
        var pedestal = MeshFactory.Cylinder(0.62f, 0.16f, 24, name: "Pedestal");

        var row = new SceneObject(world, "ShopCharacters");
        row.transform.SetParent(root.transform, keepWorldPlacement: false);
        row.transform.position = ShopStage;

        var shop = new ShopCharacter { factorSpace = ShopSpacing, sfxButton = SoundContent.ButtonClick, sfxRefused = SoundContent.Refused };
        int n = parts.shopCharacters.Count;
        shop.players = new ShopCharacter.CharacterData[n];
        for (int i = 0; i < n; i++)
        {
            var entry = parts.shopCharacters[i];
            var model = world.Copy(entry.model, Vector3.Zero);
            model.transform.SetParent(row.transform, keepWorldPlacement: false);
            // Turned to face the camera, a touch towards the row's left so they read as figures, not cut-outs.
            model.transform.localEulerAngles = new Vector3(0f, 165f, 0f);
            // Each stands on its own pedestal, which travels with it along the row.
            Solid(world, model, "Pedestal", pedestal, new Vector3(0f, -0.05f, 0f), ShopPedestal);
            shop.players[i] = new ShopCharacter.CharacterData
            {
                name = entry.name,
                player = model,
                price = entry.price,
                isIncluded = entry.isIncluded,
            };
        }

        // Centres and sizes in units of the 2048 × 1024 design screen (ShopLayout); each button keeps its image's proportions.
        shop.btnBuy = Looks(ShopContent.Buy, new Rect(1024, 905, 420, 131));
        shop.btnBuyTooDear = Looks(ShopContent.BuyTooDear, shop.btnBuy.rect);
        shop.btnSelect = Looks(ShopContent.Select, new Rect(1024, 905, 420, 131));
        shop.btnOnSelect = Looks(ShopContent.Selected, new Rect(1024, 905, 420, 131));
        shop.btnBack = Looks(ShopContent.Back, new Rect(170, 930, 250, 100));
        shop.btnArrowLeft = Looks(ShopContent.ArrowLeft, new Rect(150, 480, 150, 150));
        shop.btnArrowRight = Looks(ShopContent.ArrowRight, new Rect(1880, 480, 150, 150));
        // The coin total's row stands under the banner's strip, its text just right of its coin; the price ends just
        // left of the coin under the character.
        shop.iconCoinCurrent = new ShopCharacter.Button { rect = new Rect(90, 60, 90, 90), normal = ShopContent.CoinIcon };
        shop.iconCoinBuy = new ShopCharacter.Button { rect = new Rect(1055, 790, 70, 70), normal = ShopContent.CoinIcon };
        shop.guiLabelCoinCurrent = new ShopCharacter.Label { guiText = ShopText(world, root, "CoinTotal", Gold, TextAnchor.MiddleLeft), fontSize = 60, rect = new Rect(150, 60, 0, 0) };
        shop.guiLabelPrice = new ShopCharacter.Label { guiText = ShopText(world, root, "Price", Ink, TextAnchor.MiddleRight), fontSize = 52, rect = new Rect(1010, 790, 0, 0) };
        shop.colorPrice = Ink;
        // The answer to a buy the coins do not pay for, beside the buy button, in the price's warning colour.
        shop.guiLabelNotice = new ShopCharacter.Label { guiText = ShopText(world, root, "Notice", shop.colorPriceTooDear, TextAnchor.MiddleLeft), fontSize = 5, rect = new Rect(1260, 1024 - 905, 0, 0) };
        shop.guiLabelNotice.guiText!.enabled = false;

        var name = new SceneObject(world, "CharacterName");
        name.transform.SetParent(root.transform, keepWorldPlacement: false);
        name.transform.position = ShopStage + new Vector3(0f, 2.25f, 0f);
        shop.charactername = name.AddComponent(new WorldText { characterSize = 0.34f, color = Ink, minPixelSize = 18f, shadow = true });

        row.AddComponent(shop);

        var (canvas, group) = Canvas(world, "ShopCanvas", ShopOrder);
        // Below the banner an advert may show at the top of the screen, and under the coin total on a narrow window.
        NarrowBelow(canvas, ShopNarrowAspect, ShopLayout.NeededWidth, 0f);
        Narrow(Text(canvas, "Heading", "Characters", 100, UiAnchor.Top, new Vector2(0, 130), new Vector2(1200, 140)),
            UiAnchor.Top, new Vector2(0, 260), new Vector2(1000, 130));
        return group;
    }

    private static ShopCharacter.Button Looks(ShopContent.Looks looks, Rect rect) => new() { rect = rect, normal = looks.normal, active = looks.active };

    private static ScreenText ShopText(World world, SceneObject root, string name, Color colour, TextAnchor anchor)
    {
        // Legacy texts take their screen point from their object's world x and y: this one stays at the origin.
        var o = new SceneObject(world, name);
        o.transform.SetParent(root.transform, keepWorldPlacement: false);
        o.transform.localPosition = new Vector3(0f, 0f, 1f);
        return o.AddComponent(new ScreenText { anchor = anchor, color = colour });
    }

    /// <summary>A floor and a back wall, so the row is seen against the shop rather than the street.</summary>
    private static void BuildStudio(World world, SceneObject root)
    {
        var studio = new SceneObject(world, "ShopStudio");
        studio.transform.SetParent(root.transform, keepWorldPlacement: false);
        studio.transform.position = ShopStage;
        Solid(world, studio, "Floor", MeshFactory.Box(new Vector3(60f, 0.2f, 24f)), new Vector3(0f, -0.14f, 4f), ShopFloor);
        Solid(world, studio, "Wall", MeshFactory.Box(new Vector3(60f, 16f, 0.4f)), new Vector3(0f, 7f, 5f), ShopWall);
    }

    private static void Solid(World world, SceneObject parent, string name, Mesh mesh, Vector3 local, Color colour)
    {
        var o = new SceneObject(world, name);
        o.transform.SetParent(parent.transform, keepWorldPlacement: false);
        o.transform.localPosition = local;
        MeshRenderer.AddTo(o, mesh, new Material(name, colour));
    }
}
