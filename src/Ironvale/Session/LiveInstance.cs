namespace Ironvale.Session;

/// <summary>
/// The live instance of one kind of component in a session (the menu's handler, the gameplay controller, the
/// enemy registry, …): a component publishes itself when it is created and withdraws when it is destroyed.
/// </summary>
public sealed class LiveInstance<T> where T : class
{
    /// <summary>The published instance, or null.</summary>
    public T? Value { get; set; }

    /// <summary>
    /// Takes <paramref name="instance"/> down if it is the published one; a newer instance that replaced it stays,
    /// so a component destroyed after its successor was created cannot blank the successor out.
    /// </summary>
    public void Withdraw(T instance)
    {
        if (ReferenceEquals(Value, instance)) Value = null;
    }
}
