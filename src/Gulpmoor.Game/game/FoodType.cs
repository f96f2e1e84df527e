namespace Game;

/// <summary>Food inside a barrel; <see cref="None"/> asks the barrel to choose at random.</summary>
public enum FoodType
{
    None = 0,
    Good = 1,
    Bad = 2,
}
