namespace Restfield.Game;

// Facilities the world builder holds; each grows its behaviour in its own file as it is built.
public partial class BloodBag : PropsBase { }
