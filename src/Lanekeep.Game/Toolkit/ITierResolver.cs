namespace Lanekeep.Game.Toolkit;

/// <summary>Something that switches its artwork to a tier label ("T1", "T2", …).</summary>
public interface ITierResolver
{
    void Resolve(string label);
}
