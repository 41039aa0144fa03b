namespace Quorvex.Core;

/// <summary>Holds the one reference to its owner that it was created with.</summary>
public abstract class Submodule<T>
    where T : class
{
    /// <summary>The owner; every state reaches the application through it.</summary>
    public readonly T controller;

    protected Submodule(T controller)
    {
        this.controller = controller;
    }
}
