namespace Wriggle.Engine.Core;

/// <summary>Data that each copy of an object must own (not share) when the object is instantiated.</summary>
public interface IDeepCopy
{
    object DeepCopy();
}
