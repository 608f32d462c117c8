using Vellowick.Engine;

/// <summary>The once-per-run start-up hook, however often a scene holding it is loaded.</summary>
public sealed class RunBeforeAnythingElse : Component
{
    public static bool HasRun { get; private set; }

    protected override void OnCreated()
    {
        if (HasRun)
            return;
        HasRun = true;
        PreferenceStoreUtils.LoadFromSystemIfSupported();
    }

    protected override void OnApplicationQuit() => HasRun = false;

    internal static void ResetStatics() => HasRun = false;
}
