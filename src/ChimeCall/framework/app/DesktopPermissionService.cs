// The desktop's runtime-permission service: grants asked through the app's own dialog and remembered between runs.
using System.Collections;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class DesktopPermissionService
{
    /// <summary>Preference prefix of the remembered answers (1 granted, 0 refused), apart from the app's own "asked" marks.</summary>
    public const string AnswerKeyPrefix = "desktop.permission.";

    private static readonly RunState<DesktopPermissionService> current = new(r => new DesktopPermissionService(r));
    private readonly Runtime runtime;
    private readonly Dictionary<string, bool> presetAnswers = new(StringComparer.Ordinal);

    private DesktopPermissionService(Runtime runtime)
    {
        this.runtime = runtime;
        ReadPresets("grant", true);
        ReadPresets("deny", false);
    }

    public static DesktopPermissionService Current => current.Current;

    /// <summary>How a request is put to the user: show the question, call the answer once. Set by the popup controller.</summary>
    public Action<string, Action<bool>>? Prompt { get; set; }

    /// <summary>True when the permission is granted (in advance with --grant, or by an earlier answer).</summary>
    public bool IsGranted(string permission)
    {
        if (presetAnswers.TryGetValue(permission, out var preset)) return preset;
        return runtime.Preferences.GetInt(AnswerKeyPrefix + permission, 0) == 1;
    }

    /// <summary>True when the user (or --deny) has refused it for good.</summary>
    public bool IsRefused(string permission)
    {
        if (presetAnswers.TryGetValue(permission, out var preset)) return !preset;
        return runtime.Preferences.HasKey(AnswerKeyPrefix + permission) && runtime.Preferences.GetInt(AnswerKeyPrefix + permission, 0) == 0;
    }

    /// <summary>Asks the user unless already answered; the step ends once the answer is known.</summary>
    public IEnumerator Request(string permission)
    {
        if (IsGranted(permission) || IsRefused(permission)) yield break;
        bool? answer = null;
        var prompt = Prompt ?? VTNativePopupController.ShowPermissionRequest;
        prompt(permission, granted => answer = granted);
        while (answer == null) yield return null;
        SetAnswer(permission, answer.Value);
    }

    /// <summary>Keeps an answer given outside the question (the grown-up corner); presets from the command line still hold.</summary>
    public void SetAnswer(string permission, bool granted)
    {
        runtime.Preferences.SetInt(AnswerKeyPrefix + permission, granted ? 1 : 0);
        runtime.Preferences.Save();
    }

    /// <summary>Forgets an answer (a parent's reset); presets from the command line still hold.</summary>
    public void Forget(string permission) => runtime.Preferences.DeleteKey(AnswerKeyPrefix + permission);

    private void ReadPresets(string setting, bool granted)
    {
        if (!runtime.Options.Settings.TryGetValue(setting, out var list)) return;
        foreach (var item in PresetItems(list))
        {
            var name = PermissionNamed(item);
            if (name == null) { runtime.Log.Error($"[Error] --{setting}: unknown permission '{item}' ({PresetNames})"); continue; }
            presetAnswers[name] = granted;
            if (name == AndroidPermissionString.StorageWrite) presetAnswers[AndroidPermissionString.StorageRead] = granted;
        }
    }

    /// <summary>The words --grant and --deny take.</summary>
    public const string PresetNames = "camera, mic, storage, storage-read";

    /// <summary>The items of a --grant or --deny list ("camera,mic").</summary>
    public static string[] PresetItems(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The permission a --grant or --deny word names, or null for a word it does not know.</summary>
    public static string? PermissionNamed(string word) => word.ToLowerInvariant() switch
    {
        "camera" => AndroidPermissionString.Camera,
        "mic" or "microphone" or "record" => AndroidPermissionString.Mic,
        "storage" => AndroidPermissionString.StorageWrite,
        "storage-read" => AndroidPermissionString.StorageRead,
        _ => null,
    };
}
