// Conventional order values, so generators run before the steps that package their output.
namespace ContentBuilder.Pipeline;

public static class StepOrder
{
    public const int Generate = 100;
    public const int Derived = 200;   // e.g. videos drawn from generated pictures
    public const int Package = 900;   // bundles, server copies, catalogue
}
