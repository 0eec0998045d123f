/*
 * Names what a suspended routine waits for: a frame point, elapsed seconds, a condition or another
 * routine.
 */
namespace Wriggle.Engine.Core;

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Until, While, Routine }
