// One downloadable item of the contents list: content number, size, language, checksum and address.
namespace ChimeCall.Framework.Content;

public readonly record struct VTDLCInfo(int nID, ulong fileSize, string contentsLanguage, string checksum, string downloadURL);
