/*
 * Stages of a touch; InjectedInput.Tap queues Began, then Ended a frame later.
 */
namespace Tern;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
