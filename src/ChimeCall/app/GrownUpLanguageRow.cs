// The grown-up corner's content-language row: the language chooser drawn as a field that opens a list of the five languages.
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// The field carries <see cref="DropdownContentsLanguage"/>; its list ("Dropdown List"/"Viewport"/"Content")
/// holds a hidden row template first, one row per option and the hidden empty option last. While the
/// list is open the row is drawn above the others and a tap anywhere else closes it.
/// </summary>
public sealed class GrownUpLanguageRow : GrownUpRow
{
    public const float ItemHeight = 92f;

    public override string Name => "Language";
    protected override string Icon => "language";
    protected override string LabelTerm => "grownup_language";

    public DropdownContentsLanguage? Chooser { get; private set; }
    private Text? current;
    private GameObject? list;
    private GameObject? blocker;

    protected override void BuildControl(GameObject area)
    {
        var field = OverlayUi.Rect("Dropdown", area, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ControlWidth, 106), Vector2.Zero);
        var image = field.GameObject.AddComponent<Image>();
        image.Sprite = VTResourceLoader.Load<Sprite>("GrownUp/Images/dropdown_off");
        var chooser = field.GameObject.AddComponent<DropdownContentsLanguage>();
        chooser.image = image;
        chooser.offImage = image.Sprite;
        chooser.onImage = VTResourceLoader.Load<Sprite>("GrownUp/Images/dropdown_on");
        chooser.BuildOptions();
        Chooser = chooser;
        var button = field.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(OpenList);
        var label = OverlayUi.Rect("Label", field.GameObject, Vector2.Zero, Vector2.One, new Vector2(-110, 0), new Vector2(-30, 0));
        current = OverlayUi.Label(label.GameObject, "", 44, OverlayUi.Ink, TextAnchor.MiddleLeft, bold: true);
        current.BestFit = true;
        current.MinSize = 24;

        // A screen-wide catcher under the list: a tap beside the list closes it.
        var catcher = OverlayUi.Rect("Blocker", Root!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20000, 20000), Vector2.Zero);
        catcher.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        catcher.GameObject.AddComponent<Button>().OnClick.AddListener(CloseList);
        blocker = catcher.GameObject;
        blocker.SetActive(false);

        BuildList(chooser);
    }

    private void BuildList(DropdownContentsLanguage chooser)
    {
        var options = chooser.languageDropDown.Count;
        var listRect = OverlayUi.Rect("Dropdown List", Root!, new Vector2(1, 0.5f), new Vector2(1, 0.5f),
            new Vector2(ControlWidth, ItemHeight * (options - 1) + 24), new Vector2(-24, -58), new Vector2(1, 1));
        list = listRect.GameObject;
        // A blue rim sets the open list off from the rows it covers.
        OverlayUi.Panel(list, new Color(0.55f, 0.75f, 1f), 40);
        var viewport = OverlayUi.Stretch("Viewport", list);
        viewport.SizeDelta = new Vector2(-10, -10);
        OverlayUi.Panel(viewport.GameObject, Color.White, 36);
        var content = OverlayUi.Stretch("Content", viewport.GameObject);
        MakeItem(content.GameObject, "Template", "", -1).SetActive(false);
        for (var i = 0; i < options; i++)
        {
            var item = MakeItem(content.GameObject, i < options - 1 ? "Item " + i : "Item Empty", chooser.languageDropDown[i], i);
            if (i == options - 1) item.SetActive(false);
        }
        list.SetActive(false);
    }

    private GameObject MakeItem(GameObject content, string name, string text, int option)
    {
        var row = OverlayUi.Rect(name, content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(ControlWidth - 24, ItemHeight - 6),
            new Vector2(0, -12 - Math.Max(0, option) * ItemHeight), new Vector2(0.5f, 1));
        var image = OverlayUi.Panel(row.GameObject, Color.White, 30);
        var button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() => Choose(option));
        var label = OverlayUi.Stretch("Text", row.GameObject);
        label.SizeDelta = new Vector2(-40, 0);
        // Each label in its own language, so a grown-up finds theirs whatever the current choice.
        var t = OverlayUi.Label(label.GameObject, text, 42, OverlayUi.Ink, TextAnchor.MiddleLeft);
        t.Language = LanguageOfOption(option);
        return row.GameObject;
    }

    private string? LanguageOfOption(int option) =>
        Chooser != null && Chooser.dicLanguageInfo.TryGetValue(option, out var language) ? VTLanguageManager.GetLanguageCode(language) : null;

    public void OpenList()
    {
        if (Chooser == null || list == null) return;
        Sound.VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
        Root!.Transform.SetAsLastSibling();
        blocker?.SetActive(true);
        list.SetActive(true);
        Chooser.OnOpenList(list);
        for (var i = 0; i < Chooser.lstItem.Count; i++)
            if (Chooser.lstItem[i].GetComponent<Image>() is { } image)
                image.Color = i == Chooser.nSelectValue ? new Color(0.85f, 0.93f, 1f) : Color.White;
    }

    /// <summary>Closes the list without a choice.</summary>
    public void CloseList()
    {
        list?.SetActive(false);
        blocker?.SetActive(false);
        if (Chooser?.image is { } field && Chooser.offImage != null) field.Sprite = Chooser.offImage;
    }

    private void Choose(int option)
    {
        Sound.VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
        list?.SetActive(false);
        blocker?.SetActive(false);
        Chooser?.OnValueChanged(option);
    }

    public override void Relabel()
    {
        base.Relabel();
        if (current == null || Chooser == null) return;
        current.Value = DropdownContentsLanguage.Label(VTLanguageManager.ContentsLanguage);
        current.Language = VTLanguageManager.ContentsLanguageCode;
    }
}
