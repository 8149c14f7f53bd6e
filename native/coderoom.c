/*
 * The room for LuaJIT's machine code near its library (src/Plume.Lua/Native/MachineCodeRoom.cs finds and reserves it).
 *
 * LuaJIT maps its code areas itself, at addresses the kernel picks, and unmaps them all on every flush and when a state
 * closes. Once unmapped, the room is free for anything else the process maps, and LuaJIT's next area lands wherever the
 * kernel chooses. So LuaJIT's own mmap and munmap (its entries in its global offset table) are sent here: a code area
 * is mapped over a free part of the reservation, and an area LuaJIT frees there is reserved again by the same call, so
 * no other mapping ever gets into the room.
 *
 * A request is for a code area when it has an address hint and asks for AREA bytes of private read-write memory. Every
 * state asks for areas of that size (its sizemcode). LuaJIT's heap asks for multiples of 128 KB and its FFI callback
 * pages ask with no hint, so neither is taken for a code area.
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <link.h>
#include <pthread.h>
#include <stdint.h>
#include <string.h>
#include <sys/mman.h>
#include <unistd.h>

#define AREA ((size_t)64 << 10)
#define MAX_AREAS 128

static pthread_mutex_t room_lock = PTHREAD_MUTEX_INITIALIZER;
static uintptr_t room;          /* start of the room; 0 until installed */
static size_t room_areas;       /* its size in areas */
static unsigned char used[MAX_AREAS];

static int reserve(uintptr_t at, size_t len)
{
    return mmap((void *)at, len, PROT_NONE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_NORESERVE | MAP_FIXED, -1, 0) != MAP_FAILED;
}

/* A free area of the room, mapped read-write: the hinted one if it is free (LuaJIT asks for the one below its last),
 * else the highest free one; NULL when the room is full. */
static void *take(uintptr_t hint)
{
    void *p = NULL;
    pthread_mutex_lock(&room_lock);
    size_t i = room_areas;
    if (hint >= room && hint - room < room_areas * AREA && (hint - room) % AREA == 0 && !used[(hint - room) / AREA])
        i = (hint - room) / AREA;
    else
        for (size_t k = room_areas; k > 0; k--)
            if (!used[k - 1]) { i = k - 1; break; }
    if (i < room_areas) {
        p = mmap((void *)(room + i * AREA), AREA, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS | MAP_FIXED, -1, 0);
        if (p == MAP_FAILED) p = NULL;
        else used[i] = 1;
    }
    pthread_mutex_unlock(&room_lock);
    return p;
}

static void *room_mmap(void *addr, size_t len, int prot, int flags, int fd, off_t offset)
{
    if (addr != NULL && len == AREA && prot == (PROT_READ | PROT_WRITE) && flags == (MAP_PRIVATE | MAP_ANONYMOUS) && fd == -1) {
        void *p = take((uintptr_t)addr);
        if (p != NULL) return p;
    }
    return mmap(addr, len, prot, flags, fd, offset);
}

static int room_munmap(void *addr, size_t len)
{
    uintptr_t at = (uintptr_t)addr, end = room + room_areas * AREA;
    if (room == 0 || at < room || at >= end) return munmap(addr, len);
    if (len > end - at) len = end - at;   /* nothing LuaJIT maps runs past the room's end */
    pthread_mutex_lock(&room_lock);
    int ok = reserve(at, len);
    for (size_t i = (at - room) / AREA; i < room_areas && room + i * AREA < at + len; i++) used[i] = 0;
    pthread_mutex_unlock(&room_lock);
    return ok ? 0 : -1;
}

static uintptr_t absolute(uintptr_t base, uintptr_t p) { return p < base ? base + p : p; }

struct relro { uintptr_t base, start, end; };

static int find_relro(struct dl_phdr_info *info, size_t size, void *data)
{
    (void)size;
    struct relro *r = data;
    if (info->dlpi_addr != r->base) return 0;
    for (int i = 0; i < info->dlpi_phnum; i++)
        if (info->dlpi_phdr[i].p_type == PT_GNU_RELRO) {
            r->start = r->base + info->dlpi_phdr[i].p_vaddr;
            r->end = r->start + info->dlpi_phdr[i].p_memsz;
        }
    return 1;
}

/* Points a global offset table entry at fn; a read-only one (after RELRO) is made writable for the moment. */
static int patch(uintptr_t slot, void *fn, const struct relro *r)
{
    uintptr_t page_size = (uintptr_t)sysconf(_SC_PAGESIZE), page = slot & ~(page_size - 1);
    int readonly = slot >= r->start && slot < (r->end & ~(page_size - 1));
    if (mprotect((void *)page, page_size, PROT_READ | PROT_WRITE) != 0) return 0;
    __atomic_store_n((void **)slot, fn, __ATOMIC_SEQ_CST);
    if (readonly) mprotect((void *)page, page_size, PROT_READ);
    return 1;
}

/*
 * Sends the mmap and munmap calls of the library behind `library` (a dlopen handle) to the room [start, start + size),
 * which the caller has reserved (64 KB aligned, a multiple of 64 KB). Returns 1, or 0 when the library has no entries
 * for them, and then nothing has changed.
 */
int plume_coderoom_install(void *library, uintptr_t start, size_t size)
{
    struct link_map *lm;
    if (room != 0 || size < AREA || start % AREA != 0 || dlinfo(library, RTLD_DI_LINKMAP, &lm) != 0) return 0;
    uintptr_t base = lm->l_addr, rela[2] = { 0, 0 };
    size_t relasz[2] = { 0, 0 };
    const ElfW(Sym) *symtab = NULL;
    const char *strtab = NULL;
    for (const ElfW(Dyn) *d = lm->l_ld; d->d_tag != DT_NULL; d++) {
        switch (d->d_tag) {
        case DT_SYMTAB: symtab = (const ElfW(Sym) *)absolute(base, d->d_un.d_ptr); break;
        case DT_STRTAB: strtab = (const char *)absolute(base, d->d_un.d_ptr); break;
        case DT_JMPREL: rela[0] = absolute(base, d->d_un.d_ptr); break;
        case DT_PLTRELSZ: relasz[0] = d->d_un.d_val; break;
        case DT_RELA: rela[1] = absolute(base, d->d_un.d_ptr); break;
        case DT_RELASZ: relasz[1] = d->d_un.d_val; break;
        }
    }
    if (symtab == NULL || strtab == NULL) return 0;
    uintptr_t map_slot = 0, unmap_slot = 0;
    for (int t = 0; t < 2; t++) {
        const ElfW(Rela) *r = (const ElfW(Rela) *)rela[t];
        for (size_t k = 0; r != NULL && k < relasz[t] / sizeof *r; k++) {
            unsigned type = ELF64_R_TYPE(r[k].r_info);
            if (type != R_X86_64_JUMP_SLOT && type != R_X86_64_GLOB_DAT) continue;
            const char *name = strtab + symtab[ELF64_R_SYM(r[k].r_info)].st_name;
            if (strcmp(name, "mmap") == 0 || strcmp(name, "mmap64") == 0) map_slot = base + r[k].r_offset;
            else if (strcmp(name, "munmap") == 0) unmap_slot = base + r[k].r_offset;
        }
    }
    if (map_slot == 0 || unmap_slot == 0) return 0;
    room_areas = size / AREA < MAX_AREAS ? size / AREA : MAX_AREAS;
    room = start;
    struct relro relro = { base, 0, 0 };
    dl_iterate_phdr(find_relro, &relro);
    if (!patch(unmap_slot, (void *)room_munmap, &relro)) { room = 0; return 0; }
    if (!patch(map_slot, (void *)room_mmap, &relro)) {
        patch(unmap_slot, (void *)munmap, &relro);
        room = 0;
        return 0;
    }
    return 1;
}

/* Bytes of the room that hold code areas now. */
size_t plume_coderoom_used(void)
{
    size_t n = 0;
    pthread_mutex_lock(&room_lock);
    for (size_t i = 0; i < room_areas; i++) n += used[i];
    pthread_mutex_unlock(&room_lock);
    return n * AREA;
}
