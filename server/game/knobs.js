'use strict';
// The tests' knobs on the game room: pushes held back from a player or delayed, and moves the
// server loses unanswered. Set only through the control API (served only under --test-controls);
// while none is set, `active` is false and a push or a move never looks at them.

const shared = require('../state');
const { text } = require('../values');

let muted = new Set(); // players whose pushes are held back
let held = new Map(); // player -> queue of sends delayed (its "everything" flag: all writes to the sockets), sent in order on release
let drops = []; // { player, left }: moves the server loses unanswered

const knobs = {
  active: false,

  // Sends a push as the knobs have it: dropped for a muted player, queued for a held one.
  emit(entry, event, payload) {
    if (muted.has(entry.player)) return;
    const queue = held.get(entry.player);
    if (queue && queue.everything) holdSocket(entry.socket, queue);
    if (queue && !queue.everything) queue.push(() => entry.socket.connected && entry.socket.emit(event, payload));
    else entry.socket.emit(event, payload);
  },

  // True when the server is to lose this accepted move unanswered.
  drops(ctx) {
    const drop = drops.find((d) => d.player === ctx.entry.player && d.left > 0);
    if (!drop) return false;
    drop.left -= 1;
    shared.record({ name: 'move dropped', transport: 'socket', socket: ctx.socket.id, player: ctx.entry.player, payload: null, ack: null });
    refresh();
    return true;
  },

  controls: {
    'game/mute'(body) {
      if (body.on) muted.add(text(body.player));
      else muted.delete(text(body.player));
      refresh();
    },
    // {player, on, everything}: the room's pushes to that player wait (with everything, all that is
    // written to the player's sockets waits, in its order); off sends them in their order.
    'game/hold'(body) {
      const player = text(body.player);
      const sockets = [...shared.state.sockets.values()].filter((e) => e.player === player).map((e) => e.socket);
      if (body.on) {
        if (!held.has(player)) held.set(player, Object.assign([], { everything: !!body.everything }));
        if (held.get(player).everything) for (const socket of sockets) holdSocket(socket, held.get(player));
        refresh();
        return { held: 0 };
      }
      const queue = held.get(player) || [];
      held.delete(player);
      refresh();
      for (const socket of sockets) releaseSocket(socket);
      for (const send of queue) send();
      return { held: queue.length };
    },
    'game/drop'(body) {
      drops.push({ player: text(body.player), left: Number(body.count) || 1 });
      refresh();
    },
  },

  reset() {
    muted = new Set();
    held = new Map();
    drops = [];
    refresh();
  },
};

// A test's slow link: everything written to the socket (pushes, acknowledgements, the room's
// presence news) waits in the queue, in its order, as on one connection that stalls.
function holdSocket(socket, queue) {
  const client = socket.client;
  if (client.heldWrite) return;
  const write = client.writeToEngine;
  client.heldWrite = write;
  client.writeToEngine = (packets, opts) => queue.push(() => write.call(client, packets, opts));
}

function releaseSocket(socket) {
  const client = socket.client;
  if (!client.heldWrite) return;
  client.writeToEngine = client.heldWrite;
  delete client.heldWrite;
}

function refresh() {
  drops = drops.filter((d) => d.left > 0);
  knobs.active = muted.size > 0 || held.size > 0 || drops.length > 0;
}

module.exports = knobs;
