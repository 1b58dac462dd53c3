namespace Project.Game.Course;

<<<<<<< HEAD
/// <summary>A gate's operator. <see cref="None"/> asks the layout for any gate definition; it adds like <see cref="Add"/>.</summary>
=======
/// <summary>A gate's operator. <see cref="None"/> asks the layout for any definition; in arithmetic it adds.</summary>
>>>>>>> main
public enum OperatorType
{
    Add = 0,
    Sub = 1,
    Mul = 2,
    Div = 3,
    None = 4,
}
