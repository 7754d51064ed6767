/*
 * Numbers the interface languages that Config.language selects from, with English as the default.
 */
namespace HarvestIsles.Core;

/// <summary>Interface language.</summary>
public enum LanguageItem
{
    English = 0,
    Chinese = 1,
    ChineseTw = 2,
}
