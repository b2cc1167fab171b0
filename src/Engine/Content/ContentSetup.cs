namespace Engine;

internal static partial class ContentSetup
{
    static partial void RegisterLoaders()
    {
        Resources.RegisterLoader(RecordLoader.Suffix, RecordLoader.Load);
    }
}
