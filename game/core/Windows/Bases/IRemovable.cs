namespace Dornak.Features.Windows;

/// <summary>A list a row can be taken out of (a shop whose item was bought).</summary>
public interface IRemovable<in T>
{
    void Remove(T row);
}
