// One seasonal challenge as the game configuration lists it (entry 0 weekend, entry 1 month end).
namespace Quillix.Game;

public sealed class Season_Missions
{
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public int day { get; set; }
    public int target { get; set; }
    public int coins { get; set; }
    public string msg { get; set; } = "";
}
