namespace Quorvex.Tests.Localization;

/// <summary>The translator is prepared once per process; tests that prepare it do not run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TranslatorCollection
{
    public const string Name = "Translator";
}
