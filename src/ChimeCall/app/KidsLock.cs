// The grown-up gate: three numbers written as words and a digit pad; only a reader types them, and the caller hears true or false once.
using System.Collections;
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>The gate's answer: true for the right digits, false after the last wrong attempt.</summary>
public delegate void KidsLockDel(bool result);

/// <summary>
/// One lock object, made from its template when first needed and reused until its scene goes. The
/// callback of an opening is called at most once; the close button ends the opening without one.
/// </summary>
public sealed class KidsLock : Component
{
    public const string TemplatePath = "KidsLock/KidsLock";
    public const string ObjectName = "kidsLock";
    public const string imagePath = "KidsLock/Images";
    public const string SoundPath = "KidsLock/Sounds/button";
    public const int Digits = 3;
    private static readonly Color FadeShown = new(0f, 0f, 0f, 75f / 255f);
    private static readonly Color FadeHidden = new(0f, 0f, 0f, 0f);

    private sealed class Holder { public KidsLock? instance; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    /// <summary>The lock made by <see cref="Open"/>; null before, or once its scene has gone.</summary>
    public static KidsLock? instance => holder.Current.instance.IsAlive() ? holder.Current.instance : null;

    /// <summary>True from an opening until its closing animation has ended.</summary>
    public static bool IsShowing => instance is { } k && k.GameObject.ActiveInHierarchy;

    public GameObject? images;
    public Image? fade;
    public readonly Image?[] inputImages = new Image?[Digits];
    public readonly Sprite?[] inputResources = new Sprite?[10];
    public readonly Image?[] wordNumsImages = new Image?[Digits];
    public readonly Image?[] wordNumsCommaImages = new Image?[Digits - 1];
    public readonly Sprite?[] wordNumResources = new Sprite?[10];
    public Sprite? wordNumCommaResource;
    public readonly Button?[] buttons = new Button?[10];
    public Image? title;
    public KidsLockDel? result;
    public readonly int[] answers = new int[Digits];
    public readonly List<int> inputs = new();
    public bool enableAnswer;
    public int tryCount;
    public int tryMaxCount = 3;

    private SystemLanguage language = SystemLanguage.Unknown;
    private bool loaded;
    private bool closing;
    private TimedStep? checkStep;
    /// <summary>Draws the numbers (each digit equally likely).</summary>
    public Random random = new();

    public SystemLanguage Language
    {
        get => language;
        set => language = value;
    }

    /// <summary>Shows the lock in <paramref name="language"/> and asks for an answer.</summary>
    public static void Open(KidsLockDel? callback, SystemLanguage language)
    {
        var h = holder.Current;
        if (!h.instance.IsAlive())
        {
            var template = VTResourceLoader.Load<Template>(TemplatePath);
            var made = template?.Instantiate();
            if (made?.GetComponent<KidsLock>() is not { } kidsLock)
            {
                // Without a gate nothing behind it may open.
                Log.Error("[Error] kids lock template missing: " + TemplatePath);
                made?.Destroy();
                callback?.Invoke(false);
                return;
            }
            made.Name = ObjectName;
            h.instance = kidsLock;
        }
        var k = h.instance!;
        var previous = k.language;
        k.language = language;
        k.result = callback;
        k.OnOpen(previous != language);
    }

    /// <summary>Resets the attempts, shows the lock, loads its pictures when needed, draws new numbers and pops it in.</summary>
    public void OnOpen(bool isLanguageChagned)
    {
        tryCount = 0;
        enableAnswer = false;
        closing = false;
        checkStep?.Stop();
        checkStep = null;
        GameObject.SetActive(true);
        if (isLanguageChagned || !loaded) LoadPictures();
        FitScreen();
        NewNumbers();

        var panel = images!.Transform;
        panel.KillTweens();
        FadeBackdrop(FadeHidden, FadeShown);
        panel.LocalPosition = panel.LocalPosition with { X = 0 };
        panel.LocalScale = new Vector3(0, 0, 1);
        panel.ScaleTo(Vector3.One, 0.2f).SetEase(Ease.OutBack).OnComplete(() => enableAnswer = true);
    }

    /// <summary>The close button: closes without an answer.</summary>
    public void Close()
    {
        if (closing) return;
        enableAnswer = false;
        checkStep?.Stop();
        checkStep = null;
        PlayClose();
    }

    private void LoadPictures()
    {
        images = GameObject.FindChild("Images");
        fade = GameObject.FindChild("Fade")?.GetComponent<Image>();
        if (images == null) throw new InvalidOperationException("kids lock template without \"Images\"");

        for (var d = 0; d <= 9; d++) inputResources[d] = VTResourceLoader.Load<Sprite>($"{imagePath}/kidslock_num_{d}");
        var inputPanel = images.FindChild("Input_Panal");
        for (var i = 0; i < Digits; i++)
        {
            inputImages[i] = inputPanel?.FindChild("Input_" + i)?.GetComponent<Image>();
            inputImages[i]?.GameObject.SetActive(false);
        }

        var buttonPanel = images.FindChild("Button_Panel");
        for (var d = 0; d <= 9; d++)
        {
            var button = buttonPanel?.FindChild("Button_" + d)?.GetComponent<Button>();
            buttons[d] = button;
            if (button == null) continue;
            button.OnClick.RemoveAllListeners();
            var digit = d;
            button.OnClick.AddListener(() => OnKey(digit));
        }

        for (var d = 0; d <= 9; d++) wordNumResources[d] = VTResourceLoader.Load<Sprite>($"{imagePath}/kidslock_wordnum_{d}", language);
        wordNumCommaResource = VTResourceLoader.Load<Sprite>($"{imagePath}/kidslock_wordnum_comma", language);
        var wordPanel = images.FindChild("Wordnum_Panal");
        for (var i = 0; i < Digits; i++) wordNumsImages[i] = wordPanel?.FindChild("word_" + i)?.GetComponent<Image>();
        for (var i = 0; i < Digits - 1; i++)
        {
            var comma = wordPanel?.FindChild("comma_" + i)?.GetComponent<Image>();
            wordNumsCommaImages[i] = comma;
            Show(comma, wordNumCommaResource);
        }

        title = images.FindChild("Title")?.GetComponent<Image>();
        Show(title, VTResourceLoader.Load<Sprite>(imagePath + "/title", language));

        var close = images.FindChild("Btn_Close")?.GetComponent<Button>();
        if (close != null)
        {
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(Close);
        }
        loaded = true;
    }

    // Portrait screens fit the width, landscape ones the height, so the whole pad stays in view.
    private void FitScreen()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = Runtime.Screen.Width < Runtime.Screen.Height ? 0f : 1f;
    }

    /// <summary>Three digits, each 0 to 9 with repeats, shown as words; the typed digits are cleared.</summary>
    private void NewNumbers()
    {
        for (var i = 0; i < Digits; i++)
        {
            answers[i] = random.Next(10);
            Show(wordNumsImages[i], wordNumResources[answers[i]]);
        }
        inputs.Clear();
        foreach (var slot in inputImages) slot?.GameObject.SetActive(false);
    }

    /// <summary>A digit key: always a click; the digit counts only while keys are accepted.</summary>
    public void OnKey(int digit)
    {
        VTSoundManager.Instance.PlaySound(SoundPath, 1.0f);
        if (!enableAnswer || inputs.Count >= Digits) return;
        var slot = inputImages[inputs.Count];
        if (slot != null)
        {
            slot.GameObject.SetActive(true);
            Show(slot, inputResources[digit]);
        }
        inputs.Add(digit);
        if (inputs.Count < Digits) return;
        enableAnswer = false;
        checkStep = StartStep(Check());
    }

    private IEnumerator Check()
    {
        var right = true;
        for (var i = 0; i < Digits; i++) right &= inputs[i] == answers[i];
        if (right)
        {
            yield return new WaitSeconds(0.1f);
            Answer(true);
            PlayClose();
            yield break;
        }
        tryCount++;
        images!.Transform.PunchPosition(new Vector3(40, 0, 0), 0.3f);
        yield return new WaitSeconds(0.3f);
        if (tryCount < tryMaxCount)
        {
            NewNumbers();
            enableAnswer = true;
            yield break;
        }
        Answer(false);
        PlayClose();
    }

    private void Answer(bool value)
    {
        var callback = result;
        // At most one answer per opening.
        result = null;
        Runtime.Log.Info("[Debug] kids lock answered " + (value ? "true" : "false"));
        try { callback?.Invoke(value); }
        catch (Exception e) { Runtime.Log.Exception(e, this, "kids lock answer"); }
    }

    private void PlayClose()
    {
        closing = true;
        VTSoundManager.Instance.PlaySound(SoundPath, 1.0f);
        var panel = images!.Transform;
        panel.KillTweens();
        FadeBackdrop(FadeShown, FadeHidden);
        panel.ScaleTo(new Vector3(0, 0, 1), 0.2f).SetEase(Ease.InBack).OnComplete(() =>
        {
            if (closing) GameObject.SetActive(false);
        });
    }

    private void FadeBackdrop(Color from, Color to)
    {
        if (fade == null) return;
        fade.KillTweens();
        fade.Color = from;
        fade.ColorTo(to, 0.1f);
    }

    private static void Show(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        // A missing picture leaves its slot empty.
        image.Enabled = sprite != null;
        if (sprite != null) image.SetNativeSize();
    }
}
