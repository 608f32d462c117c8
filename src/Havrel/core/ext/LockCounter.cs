using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>
/// A nesting lock: locked while more locks than unlocks were taken. <see cref="OnLock"/> is raised by the first
/// lock, <see cref="OnUnlock"/> by the last unlock; an unlock too many is logged and changes nothing. Subscribing
/// is safe from any thread; locking and unlocking are main-thread only.
/// </summary>
public sealed class LockCounter
{
    private int _count;

    public LockCounter()
    {
    }

    public LockCounter(Action? onLock, Action? onUnlock)
    {
        OnLock += onLock;
        OnUnlock += onUnlock;
    }

    public event Action? OnLock;

    public event Action? OnUnlock;

    public bool IsLocked => _count > 0;

    public void Lock(Action? lockedCallback = null)
    {
        if (_count++ != 0)
            return;
        lockedCallback?.Invoke();
        OnLock?.Invoke();
    }

    public void Unlock(Action? unlockedCallback = null)
    {
        if (_count <= 0)
        {
            Log.Error("Lock/unlock mismatch");
            return;
        }
        if (_count-- != 1)
            return;
        unlockedCallback?.Invoke();
        OnUnlock?.Invoke();
    }
}

/// <summary>Random identifiers.</summary>
public static class GenerateId
{
    public const string AlphaNumericChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static readonly Random Random = new();

    /// <summary>The first <paramref name="length"/> characters of the Base64 text of a new random GUID (24 characters, two "=" at the end).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A length below 0 or above 24.</exception>
    public static string Base64String(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, 24);
        return Convert.ToBase64String(Guid.NewGuid().ToByteArray())[..length];
    }

    /// <summary><paramref name="length"/> characters picked uniformly from <see cref="AlphaNumericChars"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative length.</exception>
    public static string AlphaNumericString(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return string.Create(length, Random, static (chars, random) =>
        {
            for (var i = 0; i < chars.Length; i++)
                chars[i] = AlphaNumericChars[random.Next(AlphaNumericChars.Length)];
        });
    }
}
