/*
 * Marks how far a ScheduledCall has got; a repeating one goes from Running back to Waiting.
 */
namespace Tern;

public enum CallState { Waiting, Running, Complete, Cancelled }
