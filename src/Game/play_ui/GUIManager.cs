using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The in-run display made of legacy screen elements: distance and coin counters, a picture with a seconds
/// countdown for each running power-up while the runner is in play, menu buttons (pause, resume, restart, exit and the end-of-run restart
/// and exit) and fixed pictures, all laid out in reference units. Every list may be empty; the component itself
/// must exist on the game screen, because run resets wait for <see cref="instance"/> and call <see cref="Reset"/>.
/// </summary>
public class GUIManager : Component
{
    /// <summary>What a menu button does.</summary>
    public enum ButtonType
    {
        pause = 0,
        resume = 1,
        exit = 2,
        restart = 3,
        sumRestart = 4,
        sumExit = 5,
    }

    /// <summary>Lays out one counter; <see cref="name"/> ("Distance" or "Coin") says what it shows and <see cref="sizeX"/> doubles as its font size.</summary>
    public sealed class RectGroup
    {
        public string name = "";
        public float x, y, sizeX, sizeY;
    }

    /// <summary>One power-up display: a picture and, placed on its centre, a seconds countdown (a text needs a picture).</summary>
    public sealed class GroupGUITexture
    {
        public string name = "";
        public Item.TypeItem itemType;
        public ScreenTexture? guiTexture;
        public ScreenText? guiText;
        public Color colorText = Color.White;
        public float x, y, sizeX, sizeY;

        internal readonly NumberText seconds = new("s");
    }

    /// <summary>A menu button: its picture, its looks at rest and while pressed, and where it goes.</summary>
    public sealed class GroupGUIButton
    {
        public string name = "";
        public ButtonType buttonType;
        public ScreenTexture? guiTexture;
        public Texture? buttonNormal;
        public Texture? buttonActive;
        public float x, y, sizeX, sizeY;
    }

    /// <summary>A fixed picture that is only placed and shown.</summary>
    public sealed class GroupGUIScore
    {
        public string name = "";
        public ScreenTexture? guiTexture;
        public float x, y, sizeX, sizeY;
    }

    private const string DistanceName = "Distance";
    private const string CoinName = "Coin";

    public bool isPreview;
    public ScreenText[] guiTextArr = Array.Empty<ScreenText>();
    public List<RectGroup> positionSet = new();
    public List<GroupGUITexture> itemStateSet = new();
    public List<GroupGUIButton> menuButtonSet = new();
    public List<GroupGUIScore> scoreSet = new();
    private CalOnGUI? calOnGUI;
    public bool showSumGUI;

    /// <summary>The one instance, set when it starts.</summary>
    public static GUIManager? instance;

    private NumberText[] counterTexts = Array.Empty<NumberText>();

    protected override void OnStart()
    {
        calOnGUI = GetComponent<CalOnGUI>();
        instance = this;
    }

    protected override void OnTick() => FrameStep();

    /// <summary>Hides every menu button and power-up display and withdraws the end-of-run buttons.</summary>
    public void Reset()
    {
        for (int i = 0; i < menuButtonSet.Count; i++) Show(menuButtonSet[i].guiTexture, false);
        for (int i = 0; i < itemStateSet.Count; i++)
        {
            Show(itemStateSet[i].guiTexture, false);
            Show(itemStateSet[i].guiText, false);
        }
        showSumGUI = false;
    }

    private void FrameStep()
    {
        var ps = PatternSystem.instance;
        if (ps is null || !ps.isAlive || !ps.loadingComplete)
        {
            for (int i = 0; i < guiTextArr.Length; i++)
                if (guiTextArr[i] is not null) guiTextArr[i].text = "";
            return;
        }
        calOnGUI ??= GetComponent<CalOnGUI>();
        var ga = GameAttribute.gameAttribute;
        if (ga is null || calOnGUI is null) return;

        Counters(ga);

        for (int i = 0; i < scoreSet.Count; i++)
        {
            Show(scoreSet[i].guiTexture, true);
            ShowGUIScore(i);
        }

        var runner = Controller.instace;
        // The power-ups' seconds belong to a runner in play: once it has fallen (the save-me offer, the result) they
        // mean nothing, and a second chance starts without them.
        bool inPlay = ga.isPlaying && ga.life > 0;
        if (runner is not null && runner.isAlive)
        {
            for (int i = 0; i < itemStateSet.Count; i++)
            {
                var e = itemStateSet[i];
                float t;
                switch (e.itemType)
                {
                    case Item.TypeItem.ItemJump: t = runner.timeJump; break;
                    case Item.TypeItem.ItemMagnet: t = runner.timeMagnet; break;
                    case Item.TypeItem.ItemMultiply: t = runner.timeMultiply; break;
                    case Item.TypeItem.ItemSprint: t = runner.timeSprint; break;
                    default: continue;
                }
                bool running = t > 0 && inPlay;
                Show(e.guiTexture, running);
                Show(e.guiText, running);
                if (running) ShowGUI(i, t);
            }
        }

        var pointer = GameInput.pointerPosition;
        for (int i = 0; i < menuButtonSet.Count; i++)
        {
            ShowGUIButton(i);
            CheckTypeButtonActive(i);
            var b = menuButtonSet[i];
            if (b.guiTexture is null) continue;
            if (b.guiTexture.HitTest(pointer))
            {
                if (GameInput.primaryDown) b.guiTexture.texture = b.buttonActive;
                if (GameInput.primaryUp)
                {
                    b.guiTexture.texture = b.buttonNormal;
                    CheckTypeButtonAction(i);
                }
            }
            else
            {
                b.guiTexture.texture = b.buttonNormal;
            }
        }
    }

    private void Counters(GameAttribute ga)
    {
        if (counterTexts.Length != guiTextArr.Length)
        {
            counterTexts = new NumberText[guiTextArr.Length];
            for (int i = 0; i < counterTexts.Length; i++) counterTexts[i] = new NumberText();
        }
        for (int i = 0; i < guiTextArr.Length; i++)
        {
            var text = guiTextArr[i];
            var g = positionSet[i];
            if (text is null) continue;
            text.enabled = true;
            var r = GUI_Calculate.RectWithScrren_WidthAndHeight_Sizeheight(new Vector2(g.x, g.y), new Vector2(g.sizeX, g.sizeY));
            text.pixelOffset = new Vector2(r.x, r.y);
            text.fontSize = GUI_Calculate.FontSize((int)g.sizeX);
            if (g.name == DistanceName) text.text = counterTexts[i].Format((int)ga.distance);
            else if (g.name == CoinName) text.text = counterTexts[i].Format((int)ga.coin);
        }
    }

    private void ShowGUI(int i, float time)
    {
        var e = itemStateSet[i];
        if (e.guiTexture is not null) e.guiTexture.pixelInset = calOnGUI!.SetGUI(e.x, e.y, e.sizeX, e.sizeY);
        if (e.guiText is null || e.guiTexture is null) return;
        e.guiText.color = e.colorText;
        var a = calOnGUI!.SetGUI(e.x, e.y, e.sizeX);
        var p = e.guiTexture.pixelInset;
        e.guiText.pixelOffset = new Vector2(a.x + a.width / 2, p.y + p.height / 2);
        e.guiText.text = e.seconds.Format((int)MathF.Round(time, MidpointRounding.AwayFromZero));
    }

    private void ShowGUIButton(int i)
    {
        var b = menuButtonSet[i];
        if (b.guiTexture is not null) b.guiTexture.pixelInset = calOnGUI!.SetGUI(b.x, b.y, b.sizeX, b.sizeY);
    }

    private void ShowGUIScore(int i)
    {
        var s = scoreSet[i];
        if (s.guiTexture is not null) s.guiTexture.pixelInset = calOnGUI!.SetGUI(s.x, s.y, s.sizeX, s.sizeY);
    }

    private void CheckTypeButtonActive(int i)
    {
        var b = menuButtonSet[i];
        var ga = GameAttribute.gameAttribute;
        if (b.guiTexture is null || ga is null) return;
        switch (b.buttonType)
        {
            case ButtonType.pause:
                b.guiTexture.enabled = !ga.pause;
                break;
            case ButtonType.resume:
            case ButtonType.restart:
            case ButtonType.exit:
                // Offered while the run is paused, the one time they make sense.
                b.guiTexture.enabled = ga.pause;
                break;
            case ButtonType.sumRestart:
            case ButtonType.sumExit:
                b.guiTexture.enabled = ga.life <= 0 && showSumGUI;
                break;
        }
    }

    private void CheckTypeButtonAction(int i)
    {
        var b = menuButtonSet[i];
        var ga = GameAttribute.gameAttribute;
        if (b.guiTexture is null || !b.guiTexture.enabled || ga is null) return;
        switch (b.buttonType)
        {
            case ButtonType.pause:
                if (ga.life > 0) ga.pause = true;
                break;
            case ButtonType.resume:
                ga.pause = false;
                break;
            case ButtonType.restart:
            case ButtonType.sumRestart:
                PlayGuiManager.instace?.CountRunStart();
                ga.Reset();
                break;
            case ButtonType.exit:
            case ButtonType.sumExit:
                // The title is a screen of this scene, not a scene of its own: leave as the run screen's exit does.
                PlayGuiManager.LeaveForTitle();
                break;
        }
    }

    /// <summary>
    /// Outside play, for a scene preview: with <see cref="isPreview"/> every power-up display (at one second),
    /// menu button and fixed picture is laid out and shown; without it they are hidden.
    /// </summary>
    public void PreviewStep()
    {
        calOnGUI ??= GetComponent<CalOnGUI>();
        if (calOnGUI is null) return;
        for (int i = 0; i < itemStateSet.Count; i++)
        {
            Show(itemStateSet[i].guiTexture, isPreview);
            Show(itemStateSet[i].guiText, isPreview);
            if (isPreview) ShowGUI(i, 1f);
        }
        for (int i = 0; i < menuButtonSet.Count; i++)
        {
            Show(menuButtonSet[i].guiTexture, isPreview);
            if (isPreview) ShowGUIButton(i);
        }
        for (int i = 0; i < scoreSet.Count; i++)
        {
            Show(scoreSet[i].guiTexture, isPreview);
            if (isPreview) ShowGUIScore(i);
        }
    }

    private static void Show(Component? element, bool shown)
    {
        if (element is not null) element.enabled = shown;
    }
}
