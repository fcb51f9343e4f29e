namespace Huntlands.Game.Data;

/// <summary>The kinds of animal a mission can ask for and a kill announces.</summary>
public enum Animaltype
{
    lion = 0,
    DOg = 1,
    Crocodile = 2,
    bull = 3,
    wolf = 4,
    cheetah = 5,
    ibex = 6,
    bear = 7,
    Deer = 8,
}
