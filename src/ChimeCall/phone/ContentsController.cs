// Marks the object of a screen that holds its swipeable pages (the message screen finds its sticker pages by it).
using Engine;

namespace ChimeCall.Phone;

public sealed class ContentsController : Component;
