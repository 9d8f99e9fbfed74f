/*
 * Lets SavableRegistry and SavableGlobalVariables mark differently typed values unread after cloud
 * data reloads.
 */
namespace Dornak.Features.Savables;

internal interface IReloadable
{
    void MarkUnread();
}
