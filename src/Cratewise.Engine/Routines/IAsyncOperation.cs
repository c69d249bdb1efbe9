namespace Cratewise.Engine.Routines;

/// <summary>Work that finishes on a later frame; a routine can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
