namespace CafeCarry.Engine;

/// <summary>The social-network SDK: only its initialisation is used.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Initialize(Action? onComplete);
}

/// <summary>Initialises locally and calls back at once.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Initialize(Action? onComplete)
    {
        IsInitialized = true;
        onComplete?.Invoke();
    }
}
