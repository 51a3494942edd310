/*
 * Carries the answer as plain text fields, each null until filled, so readers must allow for gaps.
 */
namespace Tuvix.Config;

/// <summary>Answer of the IP geography request.</summary>
public sealed class IpGeographicInfo
{
    public string? ip_address;
    public string? global;
    public string? nation;
    public string? nation_name_en;
    public string? nation_name_en_abbr;
    public string? province;
    public string? city;
    public string? district;
}
