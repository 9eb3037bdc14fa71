using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The character shop: the characters stand side by side as models under this object, <see cref="factorSpace"/>
/// apart; dragging or the arrow buttons show the next one, coins buy a locked one and the select button chooses the
/// one the runs use. Browsing is three timed sequences that hand over to each other, exactly one running at a time:
/// <see cref="WaitInput"/> (a press) → <see cref="SelectDirection"/> (which way it dragged) → <see cref="MoveToPoint"/>
/// (the row glides until the shown character stands where the first one stood) → <see cref="WaitInput"/>. Buttons and
/// icons are drawn on each GUI pass where <see cref="ShopLayout"/> places them; the coin total and the price are legacy texts.
/// Each arrow shows the character standing on its side of the shown one, and a drag pulls the row along with the
/// pointer. Keys: Left and Right act as the arrow buttons, Enter presses buy or select, Escape leaves as the back
/// button does; on the gamepad the D-pad or stick, A and B do the same.
/// </summary>
public class ShopCharacter : Component
{
    /// <summary>One character as the shop shows it.</summary>
    public sealed class CharacterData
    {
        public string name = "";
        /// <summary>The display model, a child of the shop's object.</summary>
        public SceneObject? player;
        public int price;
        /// <summary>Owned by the player; worked out afresh at every enabling.</summary>
        public bool isUnLock;
        /// <summary>Owned by every player without paying, whatever the store says.</summary>
        public bool isIncluded;
    }

    /// <summary>A button's place (centre and size in reference units) and its looks at rest and pressed; an icon uses only <see cref="normal"/>.</summary>
    public sealed class Button
    {
        public Rect rect;
        public Texture? normal;
        public Texture? active;
    }

    /// <summary>A legacy text, its font size at the reference screen and its place in reference units (see <see cref="ShopLayout"/>).</summary>
    public sealed class Label
    {
        public ScreenText? guiText;
        public int fontSize;
        public Rect rect;
    }

    /// <summary>Pixels a press must be dragged sideways, more than this, to show the neighbouring character.</summary>
    public const float DragPixels = 40f;
    /// <summary>How fast the row glides to its target: the lerp factor per second.</summary>
    private const float GlideRate = 10f;
    /// <summary>Distance at which the row is placed exactly on its target.</summary>
    private const float ArriveDistance = 0.01f;

    /// <summary>The row of characters; setting it (the shop's build) also makes their store keys and places' room.</summary>
    public CharacterData[] players
    {
        get => _players;
        set
        {
            _players = value;
            // Made with the shop rather than at its first visit.
            flagKeys = FlagKeys(value.Length);
            if (point.Capacity < value.Length) point.Capacity = value.Length;
        }
    }

    private CharacterData[] _players = Array.Empty<CharacterData>();
    public float factorSpace = 3f;
    public int coin;
    public Button btnBuy = new(), btnSelect = new(), btnOnSelect = new(), btnBack = new(), btnArrowLeft = new(), btnArrowRight = new();

    /// <summary>The buy button's looks while the coins do not pay for the shown character (drawn in the buy button's place).</summary>
    public Button btnBuyTooDear = new();

    /// <summary>The short answer to a buy the coins do not pay for, shown for <see cref="NoticeSeconds"/> (may be unset).</summary>
    public Label guiLabelNotice = new();
    public string tooDearText = "Not enough coins";

    /// <summary>The sound of that answer; without one, the click.</summary>
    public AudioClip? sfxRefused;

    /// <summary>Seconds the answer to a refused buy stays up.</summary>
    public const float NoticeSeconds = 1.5f;
    public Button iconCoinBuy = new(), iconCoinCurrent = new();
    public Label guiLabelPrice = new(), guiLabelCoinCurrent = new();
    public WorldText? charactername;
    public AudioClip? sfxButton;
    public int indexSelect;
    public int selecCorrect;
    public List<Vector3> point = new();
    public Vector3 getMousePos;
    public GuiStyle guiStyleBtnBuy = new(), guiStyleBtnSelect = new(), guiStyleBtnOnSelect = new(), guiStyleBtnBack = new(),
        guiStyleBtnArrowLeft = new(), guiStyleBtnArrowRight = new(), guiStyleBtnBuyTooDear = new();

    /// <summary>Seconds the answer to a refused buy has left on screen.</summary>
    public float noticeLeft { get; private set; }

    /// <summary>The price's colour when the coins pay for it, and when they do not.</summary>
    public Color colorPrice = Color.White;
    public Color colorPriceTooDear = new(1f, 0.35f, 0.3f);

    private bool pointsTaken;
    private string[] flagKeys = Array.Empty<string>();
    private readonly NumberText coinText = new();
    private readonly NumberText priceText = new();
    private readonly WaitInputSteps waitInput;
    private readonly SelectDirectionSteps selectDirection;
    private readonly MoveToPointSteps moveToPoint;

    public ShopCharacter()
    {
        // Made once and restarted, so browsing costs no garbage.
        waitInput = new WaitInputSteps(this);
        selectDirection = new SelectDirectionSteps(this);
        moveToPoint = new MoveToPointSteps(this);
    }

    /// <summary>Characters bought in this shop since the game started.</summary>
    public int purchases { get; private set; }

    private int lastIndex => players.Length - 1;

    protected override void OnEnable()
    {
        SetStyle();
        coin = GameData.LoadCoin();
        selecCorrect = Prefs.GetInt(GameData.SelectPlayerKey);
        if (flagKeys.Length != players.Length) flagKeys = FlagKeys(players.Length);
        var p = transform.position;
        for (int i = 0; i < players.Length; i++)
        {
            var c = players[i];
            if (c.player is not null) c.player.transform.localPosition = new Vector3(i * factorSpace, 0f, 0f);
            if (!pointsTaken) point.Add(new Vector3(p.X - i * factorSpace, p.Y, p.Z));
            if (i == 0 || c.isIncluded)
            {
                c.isUnLock = true;
                continue;
            }
            string flag = Prefs.GetString(flagKeys[i]);
            Log.Write(flag);
            c.isUnLock = ReadsOwned(flag);
            // Each length of price gets its text now rather than when it is first shown.
            if (!c.isUnLock) priceText.Format(c.price);
        }
        pointsTaken = true;
        indexSelect = Math.Clamp(indexSelect, 0, Math.Max(0, lastIndex));
        // Disabling only this component leaves its sequences running; a fresh cycle must be the only one.
        StopSequence(nameof(WaitInput));
        StopSequence(nameof(SelectDirection));
        StopSequence(nameof(MoveToPoint));
        StartSequence(WaitInput(), nameof(WaitInput));
    }

    /// <summary>
    /// How a stored owned flag reads: "True" (letter case and surrounding blanks ignored) is owned; "False", an empty
    /// or absent flag and anything else the game never writes read as locked, so a damaged flag gives nothing away.
    /// </summary>
    public static bool ReadsOwned(string? flag) =>
        flag is not null && flag.AsSpan().Trim().Equals(bool.TrueString, StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether character <paramref name="idx"/> of this shop is owned as the store holds it now (for reports; the shop itself reads at enabling).</summary>
    public bool IsOwned(int idx)
    {
        if (idx < 0 || idx >= players.Length) return false;
        if (idx == 0 || players[idx].isIncluded) return true;
        return ReadsOwned(Prefs.GetString(GameData.PlayerKeyPrefix + idx));
    }

    /// <summary>Makes character <paramref name="idx"/> owned, stores it, and selects the character being shown.</summary>
    public void UnlockPlayer(int idx)
    {
        if (idx < 0 || idx >= players.Length) return;
        players[idx].isUnLock = true;
        string key = idx < flagKeys.Length ? flagKeys[idx] : GameData.PlayerKeyPrefix + idx;
        Prefs.SetString(key, bool.TrueString);
        Log.Write("Buy : " + idx + " : " + Prefs.GetString(key));
        selecCorrect = indexSelect;
        Prefs.SetInt(GameData.SelectPlayerKey, selecCorrect);
    }

    /// <summary>Copies each button's looks into its style's normal and active backgrounds.</summary>
    public void SetStyle()
    {
        Copy(btnBuy, guiStyleBtnBuy);
        Copy(btnSelect, guiStyleBtnSelect);
        Copy(btnBack, guiStyleBtnBack);
        Copy(btnOnSelect, guiStyleBtnOnSelect);
        Copy(btnArrowLeft, guiStyleBtnArrowLeft);
        Copy(btnArrowRight, guiStyleBtnArrowRight);
        Copy(btnBuyTooDear, guiStyleBtnBuyTooDear);
    }

    private static void Copy(Button b, GuiStyle s)
    {
        s.normal.background = b.normal;
        s.active.background = b.active;
    }

    protected override void OnGuiPass()
    {
        if (players.Length == 0) return;
        SetStyle();
        // The keys stand in for the buttons, checked where those are, so they act in the same order.
        // Menu keys as pressed, whatever the player bound to the run's actions; the gamepad's D-pad or stick, A and B too.
        var input = World.current.input;
        var keys = input.device;
        var pad = input.gamepad;
        bool enter = keys.GetKeyDown(Key.Enter) || pad.GetButtonDown(PadButton.A);
        bool left = keys.GetKeyDown(Key.Left) || pad.pushed == PadDirection.Left;
        bool right = keys.GetKeyDown(Key.Right) || pad.pushed == PadDirection.Right;
        bool back = keys.GetKeyDown(Key.Escape) || pad.GetButtonDown(PadButton.B);

        var coinLabel = guiLabelCoinCurrent.guiText;
        if (coinLabel is not null)
        {
            coinLabel.text = coinText.Format(coin);
            Place(guiLabelCoinCurrent);
        }
        DrawIcon(iconCoinCurrent);

        var shown = players[indexSelect];
        if (!shown.isUnLock)
        {
            var priceLabel = guiLabelPrice.guiText;
            if (priceLabel is not null)
            {
                priceLabel.enabled = true;
                priceLabel.text = priceText.Format(shown.price);
                priceLabel.color = coin >= shown.price ? colorPrice : colorPriceTooDear;
                Place(guiLabelPrice);
            }
            DrawIcon(iconCoinBuy);
            if (charactername is not null) charactername.text = shown.name;
            // A buy the coins do not pay for looks it, and a press on it is answered rather than met with silence.
            bool pays = coin >= shown.price;
            if (Gui.Button(ScreenRect(btnBuy.rect), "", pays ? guiStyleBtnBuy : guiStyleBtnBuyTooDear) || Take(ref enter))
            {
                if (pays)
                {
                    coin -= shown.price;
                    GameData.SaveCoin(coin);
                    UnlockPlayer(indexSelect);
                    purchases++;
                    Click();
                }
                else
                {
                    Refuse();
                }
            }
        }

        shown = players[indexSelect];
        if (shown.isUnLock)
        {
            if (guiLabelPrice.guiText is not null) guiLabelPrice.guiText.enabled = false;
            if (charactername is not null) charactername.text = shown.name;
            if (indexSelect == selecCorrect)
            {
                // The selected mark is a button only in looks: it does nothing and makes no sound.
                Gui.Button(ScreenRect(btnOnSelect.rect), "", guiStyleBtnOnSelect);
            }
            else if (Gui.Button(ScreenRect(btnSelect.rect), "", guiStyleBtnSelect) || Take(ref enter))
            {
                selecCorrect = indexSelect;
                Prefs.SetInt(GameData.SelectPlayerKey, selecCorrect);
                Click();
            }
        }

        // Each arrow brings in the character standing on its side: the row runs to the right (each character
        // stands factorSpace further along +x), so the left arrow steps back along it and the right one on.
        if (Gui.Button(ScreenRect(btnArrowLeft.rect), "", guiStyleBtnArrowLeft) || left)
        {
            indexSelect = Math.Max(indexSelect - 1, 0);
            if (left) FollowKey();
            Click();
        }
        if (Gui.Button(ScreenRect(btnArrowRight.rect), "", guiStyleBtnArrowRight) || right)
        {
            indexSelect = Math.Min(indexSelect + 1, lastIndex);
            if (right) FollowKey();
            Click();
        }
        ShowNotice();
        if (Gui.Button(ScreenRect(btnBack.rect), "", guiStyleBtnBack) || back)
        {
            Prefs.SetInt(GameData.SelectPlayerKey, selecCorrect);
            ScenesManager.instance?.Load(SceneEnum.Title);
            Click();
        }
    }

    private static bool Take(ref bool key)
    {
        bool was = key;
        key = false;
        return was;
    }

    /// <summary>Shows character <paramref name="idx"/>: the row glides to it as it does after an arrow.</summary>
    public void Show(int idx)
    {
        if (players.Length == 0) return;
        indexSelect = Math.Clamp(idx, 0, lastIndex);
        if (isActiveAndEnabled) FollowKey();
    }

    /// <summary>
    /// A pressed arrow button sends the row on through the browsing cycle its press started; a key has no press, so
    /// a cycle that is still waiting for one hands over to the glide at once.
    /// </summary>
    private void FollowKey()
    {
        if (!IsSequenceRunning(nameof(WaitInput))) return;
        StopSequence(nameof(WaitInput));
        StartSequence(MoveToPoint(), nameof(MoveToPoint));
    }

    private void Click()
    {
        if (sfxButton is not null) Audio.PlayClipAtPoint(sfxButton, transform.position, 1f);
    }

    private void Refuse()
    {
        noticeLeft = NoticeSeconds;
        var clip = sfxRefused ?? sfxButton;
        if (clip is not null) Audio.PlayClipAtPoint(clip, transform.position, 1f);
    }

    protected override void OnTick()
    {
        // Real seconds: the answer goes in its time whatever the game's time scale.
        if (noticeLeft > 0f) noticeLeft = Math.Max(0f, noticeLeft - World.current.time.unscaledDeltaTime);
    }

    protected override void OnDisable()
    {
        noticeLeft = 0f;
        if (guiLabelNotice.guiText is { } notice) notice.enabled = false;
    }

    private void ShowNotice()
    {
        var notice = guiLabelNotice.guiText;
        if (notice is null) return;
        bool up = noticeLeft > 0f;
        notice.enabled = up;
        if (!up) return;
        notice.text = tooDearText;
        Place(guiLabelNotice);
    }

    private static Rect ScreenRect(Rect r) => ShopLayout.Place(r);

    private static void DrawIcon(Button icon)
    {
        if (icon.normal is not null) Gui.DrawTexture(ScreenRect(icon.rect), icon.normal);
    }

    private static void Place(Label label)
    {
        var text = label.guiText!;
        var p = ShopLayout.Point(label.rect.x, label.rect.y);
        // Legacy texts count their offset up from the bottom.
        text.pixelOffset = new Vector2(p.X, GameScreen.height - p.Y);
        text.fontSize = ShopLayout.FontSize(label.fontSize);
    }

    private static string[] FlagKeys(int n)
    {
        var keys = new string[n];
        for (int i = 0; i < n; i++) keys[i] = GameData.PlayerKeyPrefix + i;
        return keys;
    }

    // ---- browsing ----

    /// <summary>Waits for a press, keeps where it went down, and in the next frame hands over to <see cref="SelectDirection"/>.</summary>
    public IEnumerator<Wait> WaitInput() => waitInput.Restart();

    /// <summary>Follows the held press until it has dragged more than 40 pixels either way (one character on) or is released; then, a frame later, <see cref="MoveToPoint"/>.</summary>
    public IEnumerator<Wait> SelectDirection() => selectDirection.Restart();

    /// <summary>Glides the row towards the shown character's target, read afresh each frame; once there, back to <see cref="WaitInput"/>.</summary>
    public IEnumerator<Wait> MoveToPoint() => moveToPoint.Restart();

    private sealed class WaitInputSteps(ShopCharacter shop) : StepSequence
    {
        protected override bool Step()
        {
            if (stage == 1)
            {
                shop.StartSequence(shop.SelectDirection(), nameof(SelectDirection));
                return Finish();
            }
            if (GameInput.primaryDown)
            {
                var p = GameInput.pointerPosition;
                shop.getMousePos = new Vector3(p.X, p.Y, 0f);
                stage = 1;
            }
            return NextFrame();
        }
    }

    private sealed class SelectDirectionSteps(ShopCharacter shop) : StepSequence
    {
        protected override bool Step()
        {
            if (stage == 1)
            {
                shop.StartSequence(shop.MoveToPoint(), nameof(MoveToPoint));
                return Finish();
            }
            float dx = GameInput.pointerPosition.X - shop.getMousePos.X;
            if (dx < -DragPixels)
            {
                shop.indexSelect = Math.Min(shop.indexSelect + 1, shop.lastIndex);
                stage = 1;
            }
            else if (dx > DragPixels)
            {
                shop.indexSelect = Math.Max(shop.indexSelect - 1, 0);
                stage = 1;
            }
            else if (GameInput.primaryUp)
            {
                stage = 1;
            }
            return NextFrame();
        }
    }

    private sealed class MoveToPointSteps(ShopCharacter shop) : StepSequence
    {
        protected override bool Step()
        {
            var points = shop.point;
            if (points.Count > 0)
            {
                var target = points[Math.Clamp(shop.indexSelect, 0, points.Count - 1)];
                var t = shop.transform;
                var at = t.position;
                if (PortableVector.Distance(at, target) > ArriveDistance)
                {
                    t.position = MathUtil.Lerp(at, target, GlideRate * GameTime.deltaTime);
                    return NextFrame();
                }
                t.position = target;
            }
            shop.StartSequence(shop.WaitInput(), nameof(WaitInput));
            return Finish();
        }
    }
}
