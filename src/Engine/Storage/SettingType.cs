/*
 * Tags which field of a SettingValue holds the stored value.
 */
namespace Ringfall.Engine;

public enum SettingType
{
    Int,
    Float,
    String,
}
