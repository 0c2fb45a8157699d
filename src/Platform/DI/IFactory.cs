/*
 * Contracts for creating a value from zero to four arguments; a custom factory implements the form
 * whose type arguments match its binding.
 */
namespace Platform.DI;

public interface IFactory<out TValue>
{
    TValue Create();
}

public interface IFactory<in TP1, out TValue>
{
    TValue Create(TP1 p1);
}

public interface IFactory<in TP1, in TP2, out TValue>
{
    TValue Create(TP1 p1, TP2 p2);
}

public interface IFactory<in TP1, in TP2, in TP3, out TValue>
{
    TValue Create(TP1 p1, TP2 p2, TP3 p3);
}

public interface IFactory<in TP1, in TP2, in TP3, in TP4, out TValue>
{
    TValue Create(TP1 p1, TP2 p2, TP3 p3, TP4 p4);
}
