// The eight call characters, numbered as the call list numbers its buttons.
namespace ContentBuilder.Art;

public enum CharacterKind
{
    Bear = 0,
    Bunny = 1,
    Elephant = 2,
    Duck = 3,
    Frog = 4,
    Cat = 5,
    Dog = 6,
    Lion = 7,
}
