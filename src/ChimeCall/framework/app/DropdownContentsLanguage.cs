// The grown-ups' content-language chooser: one option per content language, and screens told when it changes.
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.App;

public sealed class DropdownContentsLanguage : Component
{
    public readonly Dictionary<int, SystemLanguage> dicLanguageInfo = new();
    /// <summary>The option labels, in option order; the last one is the empty option.</summary>
    public readonly List<string> languageDropDown = new();
    public int nSelectValue;
    /// <summary>The option rows while the list is open.</summary>
    public List<GameObject> lstItem = new();
    public Sprite? onImage { get; set; }
    public Sprite? offImage { get; set; }
    public Image? image { get; set; }

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
    }

    protected override void OnEnable() => ShowImage(offImage);

    protected override void Start()
    {
        BuildOptions();
    }

    /// <summary>One option per content language (without the two Chinese scripts), an empty one at the end, the current one selected.</summary>
    public void BuildOptions()
    {
        dicLanguageInfo.Clear();
        languageDropDown.Clear();
        var index = 0;
        foreach (var language in VTLanguageManager.usableLanguages)
        {
            if (language is SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional) continue;
            dicLanguageInfo[index++] = language;
            languageDropDown.Add(Label(language));
        }
        languageDropDown.Add("");
        var current = VTLanguageManager.ContentsLanguage;
        nSelectValue = dicLanguageInfo.FirstOrDefault(p => p.Value == current, new KeyValuePair<int, SystemLanguage>(0, SystemLanguage.Korean)).Key;
    }

    /// <summary>The label of a language in its own words.</summary>
    public static string Label(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "中文",
        SystemLanguage.Indonesian => "Bahasa Indonesia",
        SystemLanguage.Japanese => "日本語",
        SystemLanguage.Korean => "한국어",
        SystemLanguage.Portuguese => "Português",
        SystemLanguage.Russian => "Русский",
        SystemLanguage.Spanish => "Español",
        _ => "English",
    };

    /// <summary>A new option was chosen: set the content language and tell every language-dependent screen.</summary>
    public void OnValueChanged(int option)
    {
        ShowImage(offImage);
        nSelectValue = option;
        if (dicLanguageInfo.TryGetValue(option, out var language)) VTLanguageManager.ContentsLanguage = language;
        foreach (var screen in Objects.FindObjectsOfType<ILangugaeChangeable>())
        {
            try { screen.LangugaeChange(); }
            catch (Exception e) { Log.Error("[Exception] " + e.Message); }
        }
    }

    /// <summary>The list opened: the "on" picture, and the selected row highlighted.</summary>
    public void OnOpenList(GameObject? dropdownList = null)
    {
        ShowImage(onImage);
        lstItem.Clear();
        var content = (dropdownList ?? GameObject.FindChild("Dropdown List"))?.FindPath("Viewport/Content");
        if (content == null) return;
        // The first child is the row template and the last the empty option.
        for (var i = 1; i < content.ChildCount - 1; i++) lstItem.Add(content.GetChild(i));
        var selected = nSelectValue < lstItem.Count ? lstItem[nSelectValue] : null;
        selected?.GetComponent<Animator>()?.Play("Highlighted");
    }

    public void SendMessageChangeValue(string aniName)
    {
        foreach (var row in lstItem)
            if (row.IsAlive()) row.GetComponent<Animator>()?.Play(aniName);
    }

    private void ShowImage(Sprite? sprite)
    {
        if (image != null && sprite != null) image.Sprite = sprite;
    }
}
