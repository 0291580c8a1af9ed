// The words on the permission notice pictures, in every content language (for parents, so they may hold words).
namespace ContentBuilder.Pictures;

/// <summary>
/// Holds the wording that PermissionPicturesStep draws, in three tables looked up by language code.
/// Rows also decides which row pictures exist, because the step makes its jobs from the keys. The
/// tables are filled once when the type is initialised and then only read, which lets the parallel
/// drawing threads share them without a lock. Wording is not part of the step's fingerprint, so a
/// changed text also needs a new Version there.
/// </summary>
public static class PermissionText
{
    /// <summary>Row name → language → (title, explanation).</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<string, (string Title, string Text)>> Rows =
        new Dictionary<string, IReadOnlyDictionary<string, (string, string)>>
        {
            // The key is used three ways: in the file name (vtpermission_internet), for the colour
            // and for the glyph. Renaming it moves the picture and drops the row to the default
            // look.
            ["internet"] = new Dictionary<string, (string, string)>
            {
                ["en"] = ("Internet", "Downloads the character videos and the play apps."),
                ["ko"] = ("인터넷", "캐릭터 영상과 놀이 앱을 내려받아요."),
                ["zh"] = ("互联网", "下载角色视频和游戏应用。"),
                ["es"] = ("Internet", "Descarga los vídeos de los personajes y los juegos."),
                ["pt"] = ("Internet", "Baixa os vídeos dos personagens e os jogos."),
            },
            ["network_state"] = new Dictionary<string, (string, string)>
            {
                ["en"] = ("Network status", "Checks that the device is online before a download."),
                ["ko"] = ("네트워크 상태", "내려받기 전에 인터넷 연결을 확인해요."),
                ["zh"] = ("网络状态", "下载前检查设备是否已联网。"),
                ["es"] = ("Estado de la red", "Comprueba que hay conexión antes de descargar."),
                ["pt"] = ("Estado da rede", "Verifica se há conexão antes de baixar."),
            },
            ["camera"] = new Dictionary<string, (string, string)>
            {
                ["en"] = ("Camera", "Shows your child in video calls and takes photos."),
                ["ko"] = ("카메라", "영상 통화에 아이 모습을 보여 주고 사진을 찍어요."),
                ["zh"] = ("相机", "在视频通话中显示孩子并拍摄照片。"),
                ["es"] = ("Cámara", "Muestra a tu hijo en las videollamadas y toma fotos."),
                ["pt"] = ("Câmera", "Mostra a criança nas videochamadas e tira fotos."),
            },
            ["record"] = new Dictionary<string, (string, string)>
            {
                ["en"] = ("Microphone", "Lets the talking friend hear your child's voice."),
                ["ko"] = ("마이크", "말하는 친구가 아이의 목소리를 들어요."),
                ["zh"] = ("麦克风", "让会说话的朋友听见孩子的声音。"),
                ["es"] = ("Micrófono", "El amigo parlante escucha la voz de tu hijo."),
                ["pt"] = ("Microfone", "O amigo falante ouve a voz da criança."),
            },
            ["write_external"] = new Dictionary<string, (string, string)>
            {
                // No case names this key, so the row takes the defaults: orange disc and photo
                // glyph.
                ["en"] = ("Storage", "Saves your child's photos to the gallery."),
                ["ko"] = ("저장 공간", "아이의 사진을 갤러리에 저장해요."),
                ["zh"] = ("存储", "将孩子的照片保存到相册。"),
                ["es"] = ("Almacenamiento", "Guarda las fotos de tu hijo en la galería."),
                ["pt"] = ("Armazenamento", "Salva as fotos da criança na galeria."),
            },
        };

    /// <summary>
    /// Title goes beside the bell in large type, Text into the paragraph below it. DrawHeader
    /// indexes by language without a fallback, so a language added to Rows has to be added here and
    /// to Confirm too.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (string Title, string Text)> Header = new Dictionary<string, (string, string)>
    {
        ["en"] = ("Permissions we use", "ChimeCall uses these permissions so that its play apps work."),
        ["ko"] = ("앱 권한 안내", "놀이 앱이 잘 작동하도록 아래 권한을 사용해요."),
        ["zh"] = ("应用权限说明", "为了让游戏应用正常运行，我们会使用以下权限。"),
        ["es"] = ("Permisos que usamos", "ChimeCall usa estos permisos para que sus juegos funcionen."),
        ["pt"] = ("Permissões que usamos", "O ChimeCall usa estas permissões para que os jogos funcionem."),
    };

    /// <summary>
    /// Drawn on one pill within 440 of its 560 pixels, so a long word has little room.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Confirm = new Dictionary<string, string>
    {
        ["en"] = "OK", ["ko"] = "확인", ["zh"] = "确定", ["es"] = "Aceptar", ["pt"] = "OK",
    };
}
