'use strict';
// The back-end link: the handshake, the binding of a socket to its player (one device per
// account), pushes and raw frames on demand, refusals and the test's address overrides.

const shared = require('../state');
const { keyedHash } = require('../redact');
const check = require('../check');
const accounts = require('./06-accounts');
const lobby = require('./07-lobby');

const { state } = shared;

let refusing = false;
const games = new Map(); // player -> FullGameProps sent in "connectionResponse"

function targets(to) {
  if (!to || typeof to !== 'object') throw new Error('"to" must name a player, a socket or a room');
  if (to.player !== undefined) return shared.socketsOfPlayer(String(to.player)).map((e) => e.socket);
  if (to.socket !== undefined) {
    const e = state.sockets.get(String(to.socket));
    return e ? [e.socket] : [];
  }
  if (to.room !== undefined) return [...state.sockets.values()].filter((e) => e.socket.rooms.has(String(to.room))).map((e) => e.socket);
  if (to.all) return [...state.sockets.values()].map((e) => e.socket);
  throw new Error('"to" must name a player, a socket or a room');
}

module.exports = {
  name: '05-link',

  refusing: () => refusing,

  onConnection({ socket, later }) {
    later(() => socket.emit('onConnectedResponse', {}));
  },

  events: {
    RegServerId() {},

    firstConnection(ctx, payload) {
      if (!payload || typeof payload !== 'object' || typeof payload.playerId !== 'string' || payload.playerId.length === 0) {
        check.logRefusal(`firstConnection without a playerId from ${ctx.socket.id}: ignored`);
        return;
      }
      const player = payload.playerId;
      const deviceId = typeof payload.deviceId === 'string' ? payload.deviceId : '';
      const binding = accounts.bindingFor(player, ctx.entry, deviceId);
      if (!binding.ok) {
        // Unbound, told nothing of the account, and pushed what makes a game client log out.
        shared.unbind(ctx.socket.id);
        check.logRefusal(`firstConnection refused on ${ctx.socket.id}: ${binding.reason}`);
        shared.record({ name: 'firstConnection refused', transport: 'socket', socket: ctx.socket.id, player: null, payload: JSON.stringify({ reason: binding.reason }), ack: null });
        ctx.later(() => ctx.socket.emit('connectionResponseFromAnotherDevice', { deviceId: binding.shown }));
        return;
      }
      const others = shared.socketsOfPlayer(player).filter((e) => e.socket.id !== ctx.socket.id);
      shared.bind(ctx.socket.id, player, deviceId);
      ctx.later(() => {
        const reply = { ipAddress: lobby.shownAddress(ctx.entry) };
        const running = games.has(player) ? games.get(player) : require('./08-game').connectionSnapshot(ctx.entry);
        if (running) reply.FullGameProps = running;
        else reply.isInGame = '0';
        ctx.socket.emit('connectionResponse', reply);
        // One device per account: the older sockets hear of the new one and lose their binding.
        for (const o of others) {
          o.socket.emit('connectionResponseFromAnotherDevice', { deviceId: accounts.deviceShownTo(o, deviceId) });
          shared.unbind(o.socket.id);
        }
      });
    },
  },

  // A player id is a short text.
  limits: { firstConnection: { maxText: 256 }, testEcho: { free: true, maxBytes: 1024 * 1024 } },

  testEvents: {
    // Acknowledges with what it got, so the tests can time and bend acks.
    testEcho(ctx, payload) {
      ctx.later(() => ctx.ack(payload === undefined ? {} : payload));
    },
  },

  controls: {
    push(body) {
      const sockets = targets(body.to);
      for (const s of sockets) {
        if (body.payload === undefined) s.emit(String(body.event));
        else s.emit(String(body.event), body.payload);
      }
      return { sent: sockets.length };
    },

    // Many pushes in one go, for the throughput benchmark; bounded.
    burst(body) {
      const sockets = targets(body.to);
      const count = Math.min(Math.max(0, Number(body.count) | 0), 100000);
      for (const s of sockets) for (let i = 0; i < count; i++) s.emit(String(body.event), body.payload ?? {});
      return { sent: sockets.length * count };
    },

    // "socketio": the text inside an Engine.IO message; "engineio": the text as a whole frame.
    raw(body) {
      const sockets = targets(body.to);
      const text = String(body.text);
      for (const s of sockets) {
        if (body.layer === 'engineio') s.conn.transport.socket.send(text);
        else s.conn.write(text);
      }
      return { sent: sockets.length };
    },

    disconnect(body) {
      const sockets = targets(body.player !== undefined ? { player: body.player } : { socket: body.socket });
      for (const s of sockets) s.disconnect(true);
      return { closed: sockets.length };
    },

    refuse(body) {
      refusing = !!body.on;
    },

    address(body) {
      if (body.ip) state.addresses.set(String(body.player), String(body.ip));
      else state.addresses.delete(String(body.player));
    },

    game(body) {
      if (body.FullGameProps === undefined || body.FullGameProps === null) games.delete(String(body.player));
      else games.set(String(body.player), body.FullGameProps);
    },

    clock(body) {
      state.clockOffsetMs += Number(body.addMs) || 0;
      return { now: shared.now() };
    },

    sockets() {
      return [...state.sockets.values()].map((e) => ({ id: e.socket.id, player: e.player, device: e.deviceId === null ? null : keyedHash(e.deviceId), address: e.address }));
    },
  },

  reset() {
    refusing = false;
    games.clear();
    // No link of an earlier test lives on into the next one.
    for (const e of [...state.sockets.values()]) e.socket.disconnect(true);
  },
};
