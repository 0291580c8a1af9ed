// Screens whose pictures, songs or videos depend on the content language reload through this.
namespace ChimeCall.Framework.App;

public interface ILangugaeChangeable
{
    void LangugaeChange();
}
