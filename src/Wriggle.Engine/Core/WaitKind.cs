/*
 * Lists what a routine can be waiting for before it goes on.
 */
namespace Wriggle.Engine;

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Until, While, Routine }
