// The kinds of small remote files the app reads whole, each with a size limit of its own in the build settings.
namespace ChimeCall.Framework.App;

public enum RemoteFileKind
{
    VersionFile,
    ContentsList,
    BundleCatalog,
    EventList,
    PromotionList,
}
