/// <summary>
/// The content of one board cell. The integer is what level files store; the name is also the name of the
/// sprite that draws the content ("Sprite/" + name). A goal under a box or under the player is its own value,
/// so goals are never lost when things move over them.
/// </summary>
public enum GridType
{
    NULL = 0,
    WALL = 1,
    BOX = 2,
    END = 3,
    ROAD = 4,
    PLAYER = 5,
    BoxAndEnd = 6,
    PlayerAndEnd = 7,
}
