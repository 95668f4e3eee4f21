/*
 * Names the moments matching StateBehaviour's OnStateEnter, OnStateUpdate and OnStateExit.
 */
namespace Tern;

internal enum StateHook
{
    Enter,
    Update,
    Exit,
}
