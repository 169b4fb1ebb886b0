/*
 * Review state from the remote configuration; Reviewing keeps the matching application version on
 * its packaged resources.
 */
namespace Game.BaseSystem;

public enum EReviewState
{
    Default = 0,
    Reviewing = 1,
}
