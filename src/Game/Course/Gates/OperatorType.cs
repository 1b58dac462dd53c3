namespace Project.Game.Course;

/// <summary>A gate's operator. <see cref="None"/> asks the layout for any gate definition; it adds like <see cref="Add"/>.</summary>
public enum OperatorType
{
    Add = 0,
    Sub = 1,
    Mul = 2,
    Div = 3,
    None = 4,
}
