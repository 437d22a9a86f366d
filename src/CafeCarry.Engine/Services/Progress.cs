/*
 * Forwards each call to the current world's store, looked up anew every time, so a store swapped
 * into Services is used from the next call on. Callers need a current world.
 */
namespace CafeCarry.Engine;

/// <summary>The running world's progress store.</summary>
public static class Progress
{
    public static IProgressStore Store => Runtime.Current.Services.Progress;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
}
